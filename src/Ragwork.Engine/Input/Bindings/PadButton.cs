namespace Ragwork.Engine.Input;

/// <summary>
/// Game pad buttons by position (face buttons as on an Xbox pad: <see cref="A"/> is the bottom one).
/// The triggers count as buttons once pulled past half way.
/// </summary>
[Flags]
public enum PadButton
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftBumper = 1 << 4,
    RightBumper = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Select = 1 << 8,
    Start = 1 << 9,
    LeftStick = 1 << 10,
    RightStick = 1 << 11,
    DPadUp = 1 << 12,
    DPadDown = 1 << 13,
    DPadLeft = 1 << 14,
    DPadRight = 1 << 15,
}

/// <summary>Names of pad buttons for the player.</summary>
public static class PadButtons
{
    /// <summary>A short label for one button or several ("A", "LT", "A / X"); empty for none.</summary>
    public static string Label(PadButton buttons)
    {
        if (buttons == PadButton.None)
        {
            return string.Empty;
        }

        var parts = new List<string>(2);
        foreach (var b in Enum.GetValues<PadButton>())
        {
            if (b != PadButton.None && (buttons & b) == b)
            {
                parts.Add(b switch
                {
                    PadButton.LeftBumper => "LB",
                    PadButton.RightBumper => "RB",
                    PadButton.LeftTrigger => "LT",
                    PadButton.RightTrigger => "RT",
                    PadButton.LeftStick => "L3",
                    PadButton.RightStick => "R3",
                    PadButton.DPadUp => "D-pad up",
                    PadButton.DPadDown => "D-pad down",
                    PadButton.DPadLeft => "D-pad left",
                    PadButton.DPadRight => "D-pad right",
                    _ => b.ToString(),
                });
            }
        }

        return string.Join(" / ", parts);
    }
}
