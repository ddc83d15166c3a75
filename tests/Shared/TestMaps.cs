using Ragwork.Engine;
using Ragwork.Meta;

namespace Ragwork.Tests.Shared;

/// <summary>A small catalogue for tests: a maps manager whose children are maps of the given ids and scenes, in order.</summary>
internal static class TestMaps
{
    public static Map[] Catalogue(params (string Id, string Scene)[] maps)
    {
        var manager = new GameObject("Maps");
        manager.SetActive(false);
        manager.AddComponent<MapsManager>();
        var made = new Map[maps.Length];
        for (var i = 0; i < maps.Length; i++)
        {
            var go = new GameObject(maps[i].Id);
            go.transform.SetParent(manager.transform, false);
            made[i] = go.AddComponent<Map>();
            made[i].id = maps[i].Id;
            made[i].scene = maps[i].Scene;
        }

        manager.SetActive(true);
        return made;
    }
}
