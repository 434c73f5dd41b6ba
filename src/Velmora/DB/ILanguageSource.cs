namespace Velmora.DB;

/// <summary>
/// The interface language and interface texts as the row types need them: the language their titles are
/// picked in and the few interface words they write into what they give (a copy mark, a unit of days).
/// The app's localisation manager is one; the code that calls a row type hands it in, or none while the
/// app has no localisation yet.
/// </summary>
public interface ILanguageSource
{
    /// <summary>The language the four languages without titles of their own fall back to.</summary>
    public const int English = 1;

    /// <summary>The interface language id: 0 Spanish, 1 English, 2 Portuguese, 3 French, 4 Italian, 5 German.</summary>
    int LANG { get; }

    /// <summary>The interface text with that id in the interface language; empty when there is none.</summary>
    string GetUiName(int id);
}
