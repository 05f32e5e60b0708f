using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One house ad: a headline, a line under it, a call to action, its colours and icon.</summary>
public sealed record HouseCreative(string Name, string Headline, string Line, string Action, Color Background, Color Accent, string Icon)
{
    /// <summary>The house ads' creatives: the game's own features and a few made-up sponsors.</summary>
    public static IReadOnlyList<HouseCreative> All { get; } =
    [
        new("wheel", "Spin the Daily Wheel", "Free hearts and tokens every day", "SPIN", Color.FromHex("#8E5CFF"), Color.FromHex("#FFC93C"), PanelSprites.Star),
        new("invite", "Bring a Friend", "Every friend who joins brings you hearts", "INVITE", Color.FromHex("#FFC93C"), Color.FromHex("#FF6B6B"), PanelSprites.Invite),
        new("glimmer", "Collect Glimmer", "Purple tokens count on the Orvane platform", "PLAY", Color.FromHex("#4CC9F0"), Color.FromHex("#8E5CFF"), GameSprites.PurpleToken),
        new("cloudberry", "Cloudberry Fizz", "The drink of champion hoppers", "TASTE", Color.FromHex("#FF6B6B"), Color.FromHex("#FFF8EC"), GameSprites.Heart),
        new("springsole", "Springsole Sneakers", "Jump twice as high. Almost.", "SHOP", Color.FromHex("#3DDC84"), Color.FromHex("#2B2D42"), GameSprites.Flag),
        new("nimbus", "Nimbus Airways", "Fly above the clouds, no double jump needed", "BOOK", Color.FromHex("#2B2D42"), Color.FromHex("#4CC9F0"), PanelSprites.Star),
    ];

    /// <summary>The creative in turn <paramref name="n"/>, wrapping round.</summary>
    public static HouseCreative At(int n) => All[((n % All.Count) + All.Count) % All.Count];
}
