using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Input;

/// <summary>The drag surface of the shop screen: dragging sideways turns the shop view's camera pivot about the vertical.</summary>
public sealed class ShopCamera : Behaviour, IBeginDragHandler, IDragHandler, IDropHandler
{
    private RectTransform? _rectTransform;

    /// <summary>The pivot of the shop view's camera.</summary>
    public Transform? cameraPivot;

    /// <summary>Degrees of turn per pixel of sideways drag.</summary>
    public float sensetivity = 0.3f;

    public Vector2 startPosition;

    public RectTransform rectTransform => _rectTransform is { IsDestroyed: false } r ? r : _rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Only the sideways part of the drag turns the pivot, about the world's vertical; its pitch and roll stay.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (cameraPivot is not { IsDestroyed: false } pivot)
        {
            return;
        }

        var degrees = eventData.delta.X * sensetivity;
        if (!float.IsFinite(degrees) || degrees == 0f)
        {
            return;
        }

        pivot.RotateAround(pivot.Position, Vector3.UnitY, degrees);
    }

    public void OnDrop(PointerEventData eventData)
    {
    }
}
