using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>The tint of each rarity, on prize tiles and item panels.</summary>
public static class ItemRarityColors
{
    public static readonly Color regular = new(1f, 1f, 1f, 1f);
    public static readonly Color common = new(0.937255f, 0.937255f, 0.937255f, 1f);
    public static readonly Color great = new(0.4937341f, 0.9176471f, 0.3441176f, 1f);
    public static readonly Color rare = new(0.1711686f, 0.4610297f, 0.972549f, 1f);
    public static readonly Color epic = new(0.9568627f, 0.3176784f, 0.3176784f, 1f);
    public static readonly Color legendary = new(1f, 0.8315098f, 0.339f, 1f);

    /// <summary>The rarity's colour; a value outside the rarities is regular.</summary>
    public static Color Of(Item.Rarity rarity) => rarity switch
    {
        Item.Rarity.Common => common,
        Item.Rarity.Great => great,
        Item.Rarity.Rare => rare,
        Item.Rarity.Epic => epic,
        Item.Rarity.Legendary => legendary,
        _ => regular,
    };
}
