using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.Ads;

/// <summary>
/// The network's inventory: the app's own ("house") ads. The app gives the pictures and every
/// text the player reads, so they follow its look and its language.
/// </summary>
public sealed record HouseAds
{
    public string Title { get; init; } = "House ad";
    public string Tagline { get; init; } = "";
    /// <summary>Pictures that play in the clip (they bounce across the card).</summary>
    public IReadOnlyList<Sprite> ClipSprites { get; init; } = [];
    /// <summary>Messages the banner rotates through.</summary>
    public IReadOnlyList<string> BannerMessages { get; init; } = ["Thanks for playing!"];
    public string AdTag { get; init; } = "Ad";
    public string TestTag { get; init; } = "Test ad";
    /// <summary>The countdown; {0} is the whole seconds left.</summary>
    public string RewardIn { get; init; } = "Reward in {0}";
    public string RewardEarned { get; init; } = "Reward earned!";
    public string SkipHint { get; init; } = "Esc: skip (no reward)";
    public string Close { get; init; } = "Close";

    /// <summary>Puts a text into the player's language when it is drawn (the title is a name and stays).</summary>
    public Func<string, string> Localize { get; init; } = static text => text;

    public Color Paper { get; init; } = Color.Rgb(255, 250, 240);
    public Color Ink { get; init; } = Color.Rgb(70, 50, 40);
    public Color Accent { get; init; } = Color.Rgb(127, 214, 168);
    public Color Veil { get; init; } = new(0.08f, 0.05f, 0.04f, 0.86f);
}
