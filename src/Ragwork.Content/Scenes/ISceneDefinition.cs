using Ragwork.Engine;

namespace Ragwork.Content.Scenes;

/// <summary>One authored scene: its name and the builder that creates its objects.</summary>
public interface ISceneDefinition
{
    string Name { get; }

    void Build(Scene scene);
}
