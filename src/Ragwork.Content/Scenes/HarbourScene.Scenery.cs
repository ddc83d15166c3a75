namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    private static void AddScenery(HarbourLooks looks)
    {
        _ = looks;
    }
}
