namespace Ragwork.Engine.Desktop;

/// <summary>Something the window draws every frame, between begin and end of drawing, in order.</summary>
public interface IDrawLayer
{
    /// <summary>Lower orders draw first (the 3D scene before the interface).</summary>
    int Order { get; }

    void Draw();
}

/// <summary>Something that reads devices into the engine's named controls and pointers, once per frame before the loop runs.</summary>
public interface IInputSource
{
    void Poll();
}
