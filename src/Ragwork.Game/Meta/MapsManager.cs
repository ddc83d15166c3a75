using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>
/// The ordered catalogue of maps, one per application and kept across scene loads; its maps are
/// the children of its object, in catalogue order.
/// </summary>
public sealed class MapsManager : Behaviour
{
    private static MapsManager? _instance;

    private readonly List<Map> _maps = [];
    private bool _mapsInited;

    static MapsManager() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The one live maps manager, or null.</summary>
    public static MapsManager? Instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>The map being played or last loaded.</summary>
    public Map? currentMap;

    /// <summary>The catalogue: the children that carry a map, in order, built on first use.</summary>
    public IReadOnlyList<Map> maps
    {
        get
        {
            if (!_mapsInited)
            {
                _mapsInited = true;
                foreach (var child in transform.Children)
                {
                    if (child.GetComponent<Map>() is { } map)
                    {
                        map.index = _maps.Count;
                        _maps.Add(map);
                    }
                }
            }

            return _maps;
        }
    }

    /// <summary>Whether the map is the catalogue's first, which is never saved.</summary>
    public bool IsFirst(Map? map) => map is not null && maps.Count > 0 && ReferenceEquals(maps[0], map);

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
