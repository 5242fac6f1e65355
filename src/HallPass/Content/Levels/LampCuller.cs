using Slate;

namespace HallPass.Content.Levels;

/// <summary>
/// Keeps switched on only the lamp lights that can brighten something the main camera sees: a light
/// whose reach lies outside the view volume, or wholly beyond the distance the fog leaves visible, is
/// switched off, and of the rest only the <see cref="MaxLights"/> nearest stay on. Every light costs
/// the software renderer work on every pixel, so the school lights a view with a handful.
/// Runs after the frame's movement (late update), on whatever camera is main.
/// </summary>
public sealed class LampCuller : Behaviour, ILateUpdate
{
    public const int MaxLights = 5;

    private Light[] lights = Array.Empty<Light>();
    private float[] reach = Array.Empty<float>();
    private int[] order = Array.Empty<int>();

    /// <summary>Beyond this distance from the eye the fog hides a lit surface (metres).</summary>
    public float visibleDistance = 32f;

    public IReadOnlyList<Light> Lights => lights;

    public void SetLights(IReadOnlyList<Light> list)
    {
        lights = list.ToArray();
        reach = new float[lights.Length];
        order = new int[lights.Length];
    }

    public void LateUpdate()
    {
        if (Camera.main is { } cam) Apply(cam);
    }

    /// <summary>Switches the lights for a view from <paramref name="cam"/>.</summary>
    public void Apply(Camera cam)
    {
        var frustum = Frustum.Of(cam);
        Vector3 eye = cam.transform.position;
        int candidates = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            Light l = lights[i];
            if (!l.IsAlive()) continue;
            Vector3 p = l.transform.position;
            float r = l.range;
            float beyond = Vector3.Distance(p, eye) - r;
            if (beyond < visibleDistance && frustum.Intersects(new Bounds(p, new Vector3(2f * r, 2f * r, 2f * r))))
            {
                reach[i] = beyond;
                order[candidates++] = i;
            }
            else
            {
                l.enabled = false;
            }
        }

        // Nearest reach first; a few dozen lights, so an insertion sort with no allocation.
        for (int a = 1; a < candidates; a++)
        {
            int x = order[a], b = a - 1;
            while (b >= 0 && reach[order[b]] > reach[x]) { order[b + 1] = order[b]; b--; }
            order[b + 1] = x;
        }
        for (int k = 0; k < candidates; k++) lights[order[k]].enabled = k < MaxLights;
    }
}
