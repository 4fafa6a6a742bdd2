namespace Catbox.Host.Ads;

/// <summary>
/// What a load asks the network for. The game builds a fresh one for every load and puts nothing
/// in it; the local network serves the same house creatives whatever it holds.
/// </summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public override string ToString() => Keywords.Count == 0 ? "AdRequest()" : $"AdRequest({string.Join(", ", Keywords)})";

    public sealed class Builder
    {
        readonly List<string> keywords = [];

        public Builder AddKeyword(string keyword)
        {
            keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new([.. keywords]);
    }
}
