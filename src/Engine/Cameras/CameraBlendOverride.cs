namespace Fenrook.Engine;

/// <summary>The blend to use between two virtual cameras, named by their objects' names.</summary>
public readonly record struct CameraBlendOverride(string From, string To, CameraBlend Blend);
