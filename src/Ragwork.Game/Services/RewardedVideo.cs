using Ragwork.Engine;

namespace Ragwork.Services;

/// <summary>
/// Where the game asks for a rewarded video. The video service installs <see cref="show"/>; until
/// one is installed no video can be watched, so no reward is ever handed out.
/// </summary>
public static class RewardedVideo
{
    static RewardedVideo() => StaticState.Register(() => show = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>Shows a video for the placement and runs the reward once it has been watched.</summary>
    public static Action<string, Action>? show { get; set; }

    public static void Request(string placement, Action reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (show is not { } handler)
        {
            Log.Message($"[Ads] no rewarded video can be shown for \"{placement}\"; nothing is given");
            return;
        }

        handler(placement, reward);
    }
}
