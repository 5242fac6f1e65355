using Rlgl = Raylib_cs.Rlgl;

namespace Slate.Raylib;

// The draws whose geometry is rebuilt for every view: particle effects, one dynamic mesh each.
public sealed partial class RaylibRenderer
{
    private readonly DynamicMeshBuffers dynamicMeshes = new();

    private unsafe void DrawParticles(ParticleEffect effect, Vector3 eye, Quaternion camRot)
    {
        DynamicMesh mesh = effect.BuildMesh(eye, camRot);
        if (!dynamicMeshes.TryGet(mesh, out Raylib_cs.Mesh gpuMesh)) return;
        Material m = effect.sharedMaterial!;
        uint texture = gpu.Resolve(m.mainTexture)?.Id ?? Rlgl.GetTextureIdDefault();
        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        shader.BeginDraw(m.lit ? LightsReaching(effect.bounds) : 0, lightMapped: false);
        shader.SetMaterial(m);
        // World positions already: the matrix carries only the backend's z mirror.
        shader.SetTransform(ToRlWorld(Matrix4x4.identity), viewProjection);
        // Quads face the camera; both sides drawn, so a view that rebuilt them late still shows them.
        Rlgl.DisableBackfaceCulling();
        if (Rlgl.EnableVertexArray(gpuMesh.VaoId)) Rlgl.DrawVertexArrayElements(0, mesh.indexCount, null);
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
        LastTriangles += mesh.indexCount / 3;
    }
}
