using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>A screen whose texture jitters like static.</summary>
public sealed class WhiteNoise : Behaviour
{
    public Renderer? renderer;
    public Vector2 offset;
}
