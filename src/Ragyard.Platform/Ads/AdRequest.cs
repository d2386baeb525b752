namespace Ragyard.Platform.Ads;

/// <summary>
/// What a primary load asks for: key-value text extras the network reads (such as "npa" = "1" for
/// non-personalised ads). Made with a <see cref="Builder"/>; fixed once built.
/// </summary>
public sealed class AdRequest
{
    readonly Dictionary<string, string> extraPairs;

    AdRequest(Dictionary<string, string> extras) { extraPairs = extras; }

    public IReadOnlyDictionary<string, string> extras => extraPairs;

    /// <summary>The extras as "key=value" pairs in the order they were added, separated by spaces.</summary>
    public override string ToString() => string.Join(" ", extraPairs.Select(p => p.Key + "=" + p.Value));

    /// <summary>Collects the extras of one request.</summary>
    public sealed class Builder
    {
        readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        /// <summary>Adds (or replaces) an extra key-value pair.</summary>
        public Builder AddExtra(string key, string value)
        {
            extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }
}
