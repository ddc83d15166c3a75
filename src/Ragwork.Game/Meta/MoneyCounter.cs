using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Meta;

/// <summary>
/// A coin display: the balance and the inline coin. Every announced balance makes the label
/// swell in green (a gain) or red (a loss, or a purchase refused for too few coins), take the
/// stored balance at the peak and settle back to white. A display that is off when the balance
/// changes shows the old figure until it next pulses or starts.
/// </summary>
public sealed class MoneyCounter : Behaviour, IRunsWhilePaused
{
    public const string CoinSprite = "<sprite index=0>";

    private const float Rate = 5f;
    private static readonly float Unit = Vector3.One.Length();

    public Text? moneyText;
    public Color growColor = new(0f, 0.78f, 0.11f, 1f);
    public Color downColor = new(0.89f, 0f, 0f, 1f);
    public Color baseColor = Color.White;

    /// <summary>The balance shown.</summary>
    public int value;

    public Routine? updateMoneyRoutine;

    private Action<int>? _listener;

    /// <summary>The label's text for a balance.</summary>
    public static string Label(int coins) => coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + CoinSprite;

    /// <summary>A pulse is running.</summary>
    public bool pulsing => updateMoneyRoutine is { IsDone: false };

    /// <summary>Pulses toward the new balance; a pulse already running starts over from where the label is.</summary>
    public void UpdateText(int newValue)
    {
        StopRoutine(updateMoneyRoutine);
        updateMoneyRoutine = isActiveAndEnabled ? StartRoutine(Pulse(newValue)) : null;
    }

    protected override void Start()
    {
        value = MoneyManager.GetMoney();
        Show();
    }

    protected override void OnEnable()
    {
        _listener ??= UpdateText;
        MoneyManager.onMoneyUpdate.AddListener(_listener);
    }

    protected override void OnDisable()
    {
        if (_listener is not null)
        {
            MoneyManager.onMoneyUpdate.RemoveListener(_listener);
        }
    }

    private IEnumerator Pulse(int newValue)
    {
        var label = moneyText;
        if (label is null)
        {
            value = MoneyManager.GetMoney();
            yield break;
        }

        var target = value < newValue ? growColor : downColor;
        var peak = 1.2f * Unit;
        var grow = new Vector3(1.3f);
        var t = label.transform;
        while (t.LocalScale.Length() < peak)
        {
            var k = Math.Clamp(Time.UnscaledDeltaTime * Rate, 0f, 1f);
            label.color = Color.Lerp(label.color, target, k);
            t.LocalScale = Vector3.Lerp(t.LocalScale, grow, k);
            yield return null;
        }

        // the stored balance, not the announced one: a later change already counts
        value = MoneyManager.GetMoney();
        Show();
        var shrink = new Vector3(0.9f);
        while (t.LocalScale.Length() > Unit)
        {
            var k = Math.Clamp(Time.UnscaledDeltaTime * Rate, 0f, 1f);
            label.color = Color.Lerp(label.color, baseColor, k);
            t.LocalScale = Vector3.Lerp(t.LocalScale, shrink, k);
            yield return null;
        }

        label.color = baseColor;
    }

    private void Show()
    {
        if (moneyText is not null)
        {
            moneyText.text = Label(value);
        }
    }
}
