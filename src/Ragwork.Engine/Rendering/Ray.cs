using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>The point the given number of metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;

    public override bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Origin: {Format.Vector(origin)}, Dir: {Format.Vector(direction)}";
}
