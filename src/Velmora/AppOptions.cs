using System.Globalization;
using Velmora.Cloud.Analytics;

namespace Velmora;

/// <summary>
/// What one app is composed from (see <see cref="AppComposition"/>): its data folder and the options of
/// its backend, cloud functions, analytics and language. The desktop program fills it from its command
/// line; a test fills it with a temporary folder.
/// </summary>
public sealed record AppOptions(string DataFolder)
{
    /// <summary>The folder of the shipped files (Resources/, velmora.db, Seed/); the program's own when none.</summary>
    public string? InstallFolder { get; init; }

    public BackendOptions Backend { get; init; } = new();

    public FunctionsOptions Functions { get; init; } = new();

    public AnalyticsOptions Analytics { get; init; } = new();

    public LanguageOptions Language { get; init; } = new();

    /// <summary>The random source of the app (seeded in tests); a fresh one when none.</summary>
    public Random? Random { get; init; }

    /// <summary>The message handler under the app's HTTP service (a test's stand-in); the platform's when none.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}

/// <summary>The embedded backend on the data folder's "backend/".</summary>
public sealed record BackendOptions
{
    /// <summary>Whether the catalogue seed is loaded on the backend's first start.</summary>
    public bool LoadSeed { get; init; } = true;

    /// <summary>The rounds of the password hash; the backend's default when none (tests use fewer).</summary>
    public int? PasswordIterations { get; init; }
}

/// <summary>The cloud functions' addresses; when none is given they are read from the data folder's settings file and the environment.</summary>
public sealed record FunctionsOptions
{
    public string? BaseUrl { get; init; }

    public string? DevelopmentUrl { get; init; }
}

/// <summary>The analytics sinks; when no settings are given they are read from the data folder.</summary>
public sealed record AnalyticsOptions
{
    public AnalyticsSettings? Settings { get; init; }

    /// <summary>A further sink every record also goes to (a test's recording).</summary>
    public IAnalyticsSink? ExtraSink { get; init; }
}

/// <summary>The interface language: the stored one, else the device's, unless one is given.</summary>
public sealed record LanguageOptions
{
    /// <summary>The interface language id to start in (0 to 5), or none for the stored or device language.</summary>
    public int? Language { get; init; }

    /// <summary>The device's language; the process's when none.</summary>
    public CultureInfo? DeviceCulture { get; init; }
}
