using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>A button the keyboard can reach: its centre and size in window pixels (y down) and what it is for.</summary>
public readonly record struct NavTarget(Vector2 centre, Vector2 size, NavRole role);
