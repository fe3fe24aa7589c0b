/*
 * Moves heights and splat weights between the grids and the textures given to the terrain
 * material. Each Build method first reads the texture now in its field, authored or made earlier,
 * into the grid, then puts a new texture of the grid's resolution in its place and uploads the
 * grid to it. The grids must therefore be allocated before the Build methods run. From then on the
 * grids are the source, and the Upload methods copy them out again after edits.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

public sealed partial class FenrookTerrainView
{
    private const string HeightTextureName = "HeightTexture";
    private const string ControlTextureName = "ControlTexture";

    // The run-time textures this view made, told apart from authored ones that it must not destroy on a rebuild.
    private Texture2D? _ownHeightTexture;
    private Texture2D? _ownSplatTexture;

    private void BuildHeightTexture()
    {
        var previous = _heightTexture;
        if (previous.IsAlive())
        {
            LoadHeightsFromTexture(previous);
        }

        var grid = _heightTextureResolution;
        _heightTexture = new Texture2D(grid.X, grid.Y, TextureFormat.RFloat, HeightTextureName)
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };

        // A rebuild replaces the run-time texture it made before: release that one.
        if (previous is not null && ReferenceEquals(previous, _ownHeightTexture))
        {
            Destroy(previous);
        }

        _ownHeightTexture = _heightTexture;

        UploadHeights();
        ApplyMaterialParameters();
    }

    private void BuildControlTexture()
    {
        var previous = _splatTexture;
        if (previous.IsAlive())
        {
            // Read before the field is overwritten, so a rebuild at the same resolution keeps the
            // paint already applied.
            LoadWeightsFromTexture(previous);
        }

        var grid = _splatTextureResolution;
        _splatTexture = new Texture2D(grid.X, grid.Y, TextureFormat.Rgba8, ControlTextureName)
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        if (previous is not null && ReferenceEquals(previous, _ownSplatTexture))
        {
            Destroy(previous);
        }

        _ownSplatTexture = _splatTexture;

        UploadWeights();
        ApplyMaterialParameters();
    }

    private void LoadHeightsFromTexture(Texture2D texture)
    {
        if (texture.Format != TextureFormat.RFloat)
        {
            // Another format leaves the grid as it was, which during Initialize means flat at 0.5.
            return;
        }

        var grid = _heightTextureResolution;
        if (texture.Width < 2 || texture.Height < 2)
        {
            Array.Fill(_visualHeights, 0.5f);
        }
        else
        {
            var texels = new float[texture.Width * texture.Height];
            texture.GetPixelData(texels);
            var source = new GridResolution(texture.Width, texture.Height);
            for (int j = 0; j < grid.Y; j++)
            {
                float v = (float)j / Math.Max(grid.Y - 1, 1);
                for (int k = 0; k < grid.X; k++)
                {
                    // Corners map to corners whatever the two sizes: with a 129-point grid and a
                    // 65-texel source, k = 64 gives u = 0.5 and source column 32.
                    float u = (float)k / Math.Max(grid.X - 1, 1);
                    float h = Bilinear(texels, source, u * (source.X - 1), v * (source.Y - 1));
                    // Math.Clamp lets NaN through, so NaN is caught first and becomes the middle
                    // height.
                    _visualHeights[k + (grid.X * j)] = float.IsNaN(h) ? 0.5f : Math.Clamp(h, 0f, 1f);
                }
            }
        }

        // The collider heights are derived from the visual grid and would otherwise keep their
        // values from before the load.
        DownsampleToColliderHeights();
    }

    private void LoadWeightsFromTexture(Texture2D texture)
    {
        var grid = _splatTextureResolution;
        // Weights are not resampled: a texture of another size or format is ignored, and the
        // weights already in the grid stay.
        if (texture.Format != TextureFormat.Rgba8 || texture.Width != grid.X || texture.Height != grid.Y)
        {
            return;
        }

        texture.GetPixelData(_colors);
        for (int i = 0; i < grid.Count; i++)
        {
            WriteWeights(i, NormalizeWeights(ReadWeights(i)));
        }
    }

    private void UploadHeights()
    {
        var texture = _heightTexture;
        if (!texture.IsAlive())
        {
            return;
        }

        int count = texture.Width * texture.Height;
        if (_heightTexBuffer.Length != count)
        {
            _heightTexBuffer = new float[count];
        }

        var grid = _heightTextureResolution;
        if (texture.Width == grid.X && texture.Height == grid.Y)
        {
            _visualHeights.AsSpan().CopyTo(_heightTexBuffer);
        }
        else
        {
            for (int j = 0; j < texture.Height; j++)
            {
                // The inverse of the mapping in LoadHeightsFromTexture: each texel looks up a
                // place in the grid, and the last texel lands on the last grid point.
                float y = (float)j / Math.Max(texture.Height - 1, 1) * (grid.Y - 1);
                for (int k = 0; k < texture.Width; k++)
                {
                    float x = (float)k / Math.Max(texture.Width - 1, 1) * (grid.X - 1);
                    _heightTexBuffer[k + (texture.Width * j)] = Bilinear(_visualHeights, grid, x, y);
                }
            }
        }

        texture.SetPixelData(_heightTexBuffer);
        texture.Apply();
    }

    private void UploadWeights()
    {
        var texture = _splatTexture;
        // A length mismatch skips the upload, since _colors must hold exactly four bytes for each
        // texel.
        if (!texture.IsAlive() || _colors.Length != texture.Width * texture.Height * 4)
        {
            return;
        }

        texture.SetPixelData(_colors);
        texture.Apply();
    }
}
