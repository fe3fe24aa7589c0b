using Raylib_cs;

namespace Fenrook.Engine.Raylib;

/// <summary>Sends runs of world-space quads through Raylib's batch with its default shader (texture × vertex colour), z mirrored.</summary>
internal sealed class QuadSubmitter(GpuTextureCache textures)
{
    private const int QuadsPerBatch = 1024;
    private const int GlQuads = 0x0007;

    /// <summary>Draws the quads (four vertices each) with a texture (white when none), tinted by the material's base colour.</summary>
    public void Submit(ReadOnlySpan<RenderVertex> vertices, Engine.Texture2D? texture, Material? material)
    {
        uint id = texture.IsAlive() ? textures.Get(texture!).Id : Rlgl.GetTextureIdDefault();
        var tint = material?.Color ?? Color.White;
        int quads = vertices.Length / 4;
        for (int start = 0; start < quads; start += QuadsPerBatch)
        {
            int end = Math.Min(quads, start + QuadsPerBatch);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(GlQuads);
            for (int v = start * 4; v < end * 4; v++)
            {
                ref readonly var vertex = ref vertices[v];
                var c = vertex.Color * tint;
                Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
                Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, -vertex.Position.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
    }
}
