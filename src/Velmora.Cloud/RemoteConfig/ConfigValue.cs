using System.Globalization;

namespace Velmora.Cloud.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ConfigSource
{
    Static,
    Default,
    Remote,
}

/// <summary>One configuration value, read as text, boolean, integer or double.</summary>
public readonly record struct ConfigValue(string StringValue, ConfigSource Source)
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];

    /// <summary>True for "1", "true", "t", "yes", "y" or "on" in any letter case; false for anything else.</summary>
    public bool BooleanValue => TrueTexts.Contains(StringValue.Trim(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The value as a whole number; 0 when it is not one.</summary>
    public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The value as a number; 0 when it is not one.</summary>
    public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
