using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>The chance test of spawners: a table of 100 slots, the first ⌊100 p⌋ of them marked, and one slot drawn.</summary>
public static class Probability
{
    public const int Slots = 100;

    /// <summary>
    /// How many of the 100 slots a chance marks: ⌊100 p⌋, so 0.5 marks 50; above 1 counts as 1, and
    /// a chance that is not a number marks none. A hair of slack keeps decimal chances whole (0.29 in
    /// single precision is a little under 0.29 and would mark 28).
    /// </summary>
    public static int MarkedSlots(float probability)
    {
        if (float.IsNaN(probability))
        {
            Log.Warning("[Probability] a chance that is not a number never passes");
            return 0;
        }

        if (probability <= 0f)
        {
            return 0;
        }

        return Math.Min(Slots, (int)MathF.Floor((MathF.Min(probability, 1f) * Slots) + 1e-4f));
    }

    /// <summary>True with chance ⌊100 p⌋ / 100, drawn from the game's seeded random numbers; 0 never passes.</summary>
    public static bool IsProbably(float probability)
    {
        var marked = MarkedSlots(probability);
        if (marked == 0)
        {
            return false;
        }

        // every chance above zero draws, so the sequence of draws does not depend on the outcome
        return Rand.Range(0, Slots) < marked;
    }
}
