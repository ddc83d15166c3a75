namespace Ragwork.Meta;

/// <summary>An item that bundles others; owning the pack owns them.</summary>
public sealed class ItemsPack : Item
{
    public List<Item> includeItems = [];
}
