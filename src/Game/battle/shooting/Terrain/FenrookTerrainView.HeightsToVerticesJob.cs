/*
 * Turns normalised collider heights into local vertex positions; calls with different indices
 * write different elements, so they can run side by side on worker threads.
 */
using System.Numerics;

namespace Fenrook.Battle.Terrain;

public sealed partial class FenrookTerrainView
{
    /// <summary>One collider vertex per item: its flat position lifted to its height. Runs on worker threads.</summary>
    public readonly struct HeightsToVerticesJob
    {
        public readonly float[] Heights;
        public readonly Vector3[] BasePositions;
        public readonly Vector3[] DeformedPositions;
        public readonly Vector2 HeightRange;

        public HeightsToVerticesJob(float[] heights, Vector3[] basePositions, Vector3[] deformedPositions, Vector2 heightRange)
        {
            Heights = heights;
            BasePositions = basePositions;
            DeformedPositions = deformedPositions;
            HeightRange = heightRange;
        }

        public void Execute(int index)
        {
            var b = BasePositions[index];
            // Height 0 lands on HeightRange.X and 1 on HeightRange.Y: with a range of -2 to 2, a
            // height of 0.75 gives -2 + 4 * 0.75 = 1.
            DeformedPositions[index] = new Vector3(b.X, HeightRange.X + ((HeightRange.Y - HeightRange.X) * Heights[index]), b.Z);
        }
    }
}
