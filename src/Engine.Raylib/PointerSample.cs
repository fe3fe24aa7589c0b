using System.Numerics;

namespace Fenrook.Engine.Raylib;

/// <summary>The pointer as read once a frame: touch 0 when there is a touch, else the left mouse button.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool Pressed, bool Released);
