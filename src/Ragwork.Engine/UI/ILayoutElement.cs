namespace Ragwork.Engine.UI;

/// <summary>Something with minimum, preferred and flexible sizes (reference pixels; a negative value leaves that size to the others).</summary>
public interface ILayoutElement
{
    /// <summary>Called leaves first before widths are set, so groups can total their children.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called leaves first after widths are set and before heights are.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rectangles during layout, top down: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rectangle; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>Something that can take its object out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
