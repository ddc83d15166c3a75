using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// What one loop has to draw: the enabled renderers, cameras, lights and particle emitters in
/// creation order, and the loop's render settings. A fresh loop starts empty, so objects left
/// in an earlier loop are never drawn. A window reads it while it draws a frame (from the loop's
/// render callback); the spans it hands out are valid until the loop runs again.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<GameLoop, RenderWorld> Worlds = new();

    internal readonly List<Renderer> Renderers = [];
    internal readonly List<Camera> Cameras = [];
    internal readonly List<Light> Lights = [];
    internal readonly List<ParticleEmitter> Emitters = [];

    private RenderWorld()
    {
    }

    /// <summary>The loop's ambient light, fog, sky and shadow distance.</summary>
    public RenderSettingsState Settings { get; } = new();

    /// <summary>The enabled renderers, in creation order.</summary>
    public ReadOnlySpan<Renderer> EnabledRenderers => CollectionsMarshal.AsSpan(Renderers);

    /// <summary>The enabled cameras, in creation order (see <see cref="Camera.InDrawOrder"/> for drawing order).</summary>
    public ReadOnlySpan<Camera> EnabledCameras => CollectionsMarshal.AsSpan(Cameras);

    /// <summary>The enabled particle emitters, in creation order.</summary>
    public ReadOnlySpan<ParticleEmitter> EnabledEmitters => CollectionsMarshal.AsSpan(Emitters);

    /// <summary>The drawing data of a loop (made on first use, empty for a fresh loop).</summary>
    public static RenderWorld Of(GameLoop loop) => Worlds.GetValue(loop, static _ => new RenderWorld());

    internal static RenderWorld Current => Of(GameLoop.Current);

    /// <summary>Adds in creation order (components of one object are enabled in a burst, so the tail is the usual place).</summary>
    internal static void Add<T>(List<T> list, T c) where T : Component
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
