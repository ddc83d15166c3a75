using System.Runtime.CompilerServices;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// What one loop has to draw: the enabled renderers, cameras, lights and particle emitters in
/// creation order, and the loop's render settings. A fresh loop starts empty, so objects left
/// in an earlier loop are never drawn.
/// </summary>
internal sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<GameLoop, RenderWorld> Worlds = new();

    public readonly List<Renderer> Renderers = [];
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
    public readonly List<ParticleEmitter> Emitters = [];
    public readonly RenderSettingsState Settings = new();

    public static RenderWorld Of(GameLoop loop) => Worlds.GetValue(loop, static _ => new RenderWorld());

    public static RenderWorld Current => Of(GameLoop.Current);

    /// <summary>Adds in creation order (components of one object are enabled in a burst, so the tail is the usual place).</summary>
    public static void Add<T>(List<T> list, T c) where T : Component
    {
        if (list.Contains(c))
        {
            return;
        }

        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > c.Serial)
        {
            i--;
        }

        list.Insert(i, c);
    }
}
