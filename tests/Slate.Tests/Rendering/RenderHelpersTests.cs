/*
 * Checks three calculations the renderer relies on: how much of an object shows through fog, how a
 * billboard turns to the camera, and which lights are chosen when there are too many. The fog
 * theory works on plain settings data, while the other two tests open a headless host for their
 * game objects and dispose it on leaving the method.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class RenderHelpersTests
{
    /// <summary>
    /// Linear fog falls from 1 at the start to 0 at the end: at 15 it is (20 - 15) / (20 - 10) =
    /// 0.5, and outside that span it is held at 1 or 0. For both exponential modes density *
    /// distance is 0.1 * 10 = 1, whose square is also 1, so both give 1/e = 0.3679.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0f, 10f, 20f, 15f, 0.5f)]
    [InlineData(FogMode.Linear, 0f, 10f, 20f, 5f, 1f)]
    [InlineData(FogMode.Linear, 0f, 10f, 20f, 25f, 0f)]
    [InlineData(FogMode.Exponential, 0.1f, 0f, 0f, 10f, 0.36787944f)]
    [InlineData(FogMode.ExponentialSquared, 0.1f, 0f, 0f, 10f, 0.36787944f)]
    public void Fog_leaves_the_right_share_visible(FogMode mode, float density, float start, float end, float distance, float expected)
    {
        var s = new RenderSettingsData { fog = true, fogMode = mode, fogDensity = density, fogStartDistance = start, fogEndDistance = end };
        Assert.Equal(expected, s.Visibility(distance), 4);
        // With fog off the result is full visibility at any of the distances.
        Assert.Equal(1f, new RenderSettingsData { fog = false }.Visibility(distance));
    }

    [Fact]
    public void Billboard_faces_the_camera_and_stands_upright()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var go = new GameObject("Sprite");
        go.transform.position = new Vector3(5f, 0f, 5f);
        Billboard b = go.AddComponent<Billboard>();
        b.size = new Vector2(1f, 2f);
        Vector3 eye = new(0f, 1.5f, 0f);
        Matrix4x4 m = b.FacingMatrix(eye, Quaternion.identity);

        // The unit quad faces −z; carried by the matrix it must face the eye (horizontally).
        Vector3 front = m.MultiplyVector(Vector3.back).normalized;
        // The eye is 1.5 m up, but an upright sprite turns only about the vertical, so height is
        // left out of the comparison.
        Vector3 toEye = (eye - go.transform.position) with { y = 0f };
        Assert.True(Vector3.Dot(front, toEye.normalized) > 0.999f, $"front {front} should point at the camera");
        Assert.True(m.MultiplyVector(Vector3.up).normalized == Vector3.up, "an upright sprite keeps its up vertical");
        // The pivot at the bottom centre sits on the object's position.
        Assert.True(m.MultiplyPoint3x4(new Vector3(0f, -0.5f, 0f)) == go.transform.position);
        // The matrix also carries the size: the unit quad's height becomes size.y = 2.
        Assert.Equal(2f, m.MultiplyVector(Vector3.up).magnitude, 4);
        // Its box holds the sprite from any side.
        Assert.True(b.bounds.Contains(go.transform.position + Vector3.up * 1.9f));
    }

    [Fact]
    public void Nearest_lights_keep_the_ones_that_reach_closest()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var lights = new List<Light>();
        for (int i = 0; i < RenderScene.MaxLights + 3; i++)
        {
            var go = new GameObject("L" + i);
            go.transform.position = new Vector3(i * 10f, 0f, 0f);
            lights.Add(go.AddComponent<Light>());
        }
        // The light at the origin would be the first choice, so leaving it out shows that disabled
        // lights are skipped. The next MaxLights lights fill the list, and the farthest do not
        // fit.
        lights[0].enabled = false;
        var picked = new List<Light>();
        RenderScene.Of(host.Engine).NearestLights(Vector3.zero, picked);
        Assert.Equal(RenderScene.MaxLights, picked.Count);
        Assert.DoesNotContain(lights[0], picked);
        Assert.Contains(lights[1], picked);
        Assert.DoesNotContain(lights[^1], picked);
    }
}
