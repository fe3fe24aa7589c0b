/*
 * Selects how ApplyDeform turns a brush's strength into a new height.
 */
namespace Fenrook.Battle.Terrain;

public enum DeformMode
{
    Delta = 0,
    Smooth = 1,
    SetHeight = 2,
}
