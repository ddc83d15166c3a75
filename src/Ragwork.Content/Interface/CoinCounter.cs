using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;

namespace Ragwork.Content.Interface;

/// <summary>
/// The coin counter: a dark rounded plate with the balance and its coin in white. It pulses
/// green on a gain and red on a loss or a purchase refused for too few coins (see <see cref="MoneyCounter"/>).
/// Place the returned rectangle where it belongs; it is 260 by 84 reference pixels.
/// </summary>
public static class CoinCounter
{
    public static readonly Vector2 Size = new(260f, 84f);

    public static MoneyCounter Build(Transform parent)
    {
        var plate = DefaultControls.CreateImage("CoinCounter", parent, Size, DefaultControls.Hex(0x2E3A55, 0.82f), (int)(Size.Y / 2f));
        plate.raycastTarget = false;
        var counter = plate.gameObject.AddComponent<MoneyCounter>();
        var label = DefaultControls.CreateText("Money", plate.transform, MoneyCounter.Label(0), 44, Color.White, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch();
        counter.moneyText = label;
        counter.baseColor = Color.White;
        return counter;
    }
}
