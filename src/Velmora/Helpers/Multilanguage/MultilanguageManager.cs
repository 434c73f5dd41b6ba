using System.Globalization;
using Velmora.DB;
using Velmora.DB.JsonSeeds;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// The interface language of the app, the interface text table in six languages, and the labels of
/// the open scenes, which are rewritten when the user changes the language. It lives on an object that
/// survives scene changes; a second one destroys its own object.
/// </summary>
public sealed class MultilanguageManager : Component, ILanguageSource
{
    public const int SPA = 0;
    public const int ENG = 1;
    public const int POR = 2;
    public const int FRA = 3;
    public const int ITA = 4;
    public const int GER = 5;

    public const string LANG_KEY = "LANGUAGE";
    public const string PATH_UI_JSON = "ui_translated.json";
    public const string InvalidDateText = "Fecha inválida";

    private static readonly string[] Prefixes = ["es", "en", "pt", "fr", "it", "de"];

    private readonly PreferenceStore? preferences;
    private readonly CultureInfo? deviceCulture;
    private readonly TextResourceFolder? resources;
    private GameJSON<UiJson>? table;
    private int lang;

    /// <summary>A manager on the app's preferences, resources and device language; it loads when it wakes.</summary>
    public MultilanguageManager()
    {
    }

    /// <summary>
    /// A manager loaded at once from the given preferences, device language and resources (the app's
    /// where none are given). It is not the loop's manager until it wakes on an object or is registered.
    /// </summary>
    public MultilanguageManager(PreferenceStore? preferences, CultureInfo? deviceCulture = null, TextResourceFolder? resources = null)
    {
        this.preferences = preferences;
        this.deviceCulture = deviceCulture;
        this.resources = resources;
        Load();
    }

    /// <summary>The running loop's manager (the composition root's, or a test's), none before it exists.</summary>
    public static MultilanguageManager? instance =>
        EngineLoop.Ambient?.Services.Find<MultilanguageManager>() is { } manager && (manager.SceneObject is null || manager.IsAlive) ? manager : null;

    /// <summary>Set once <see cref="Init"/> has run or a manager has registered on the running loop.</summary>
    public static bool initFlag => EngineLoop.Ambient?.Services.Find<InitMark>() is not null;

    /// <summary>The interface text table.</summary>
    public GameJSON<UiJson> uiJson => table ?? throw new InvalidOperationException("The localisation manager has not loaded yet.");

    /// <summary>The registered labels, in registration order.</summary>
    public List<MultilanguageText> multilanguageTexts { get; } = [];

    /// <summary>The interface language id, 0 to 5; any other id is refused.</summary>
    public int LANG
    {
        get => lang;
        set
        {
            if (value is < SPA or > GER)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An interface language id is 0 to 5.");
            }
            lang = value;
        }
    }

    /// <summary>Creates the running loop's manager on the first call when none exists; later calls do nothing.</summary>
    public static void Init()
    {
        var services = LoopServices.Ambient("The localisation manager");
        if (services.Find<InitMark>() is not null)
        {
            return;
        }
        services.Set(new InitMark());
        if (instance is not null)
        {
            return;
        }
        new SceneObject("[MultilanguageText]").AddComponent<MultilanguageManager>();
    }

    /// <summary>Registers this manager (loaded at once from its preferences and resources) on the loop without an object: the composition root's.</summary>
    public void Register(LoopServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Set(this);
        services.Set(new InitMark());
    }

    /// <summary>The first manager becomes the loop's and survives scene changes; a later one destroys its object.</summary>
    protected override void Awake()
    {
        var current = instance;
        if (current is not null && current != this)
        {
            Destroy(SceneObject);
            return;
        }
        Register(LoopServices.Ambient("The localisation manager"));
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (table is null)
        {
            Load();
        }
    }

    /// <summary>Makes the running loop (a test's) see this manager as <see cref="instance"/> until disposed.</summary>
    public IDisposable UseInCurrentFlow() => LoopServices.Ambient("The localisation manager").Use(this);

    /// <summary>The device language's interface language: Spanish, Portuguese, French, Italian, German, else English.</summary>
    public static int DefaultLanguage(CultureInfo deviceCulture) => deviceCulture.TwoLetterISOLanguageName switch
    {
        "es" => SPA,
        "pt" => POR,
        "fr" => FRA,
        "it" => ITA,
        "de" => GER,
        _ => ENG,
    };

    /// <summary>The text of the first row with that id in the current language; empty when there is none.</summary>
    public string GetUiName(int id)
    {
        foreach (var row in uiJson.getElements())
        {
            if (row.id == id)
            {
                return LANG < row.name.Length ? row.name[LANG] ?? "" : "";
            }
        }
        return "";
    }

    /// <summary>Switches the interface language, stores it for the next launch and rewrites every living label.</summary>
    public void ChangeLanguage(int languageId)
    {
        LANG = languageId;
        var store = Preferences();
        store.SetInt(LANG_KEY, languageId);
        store.Save();
        foreach (var label in multilanguageTexts.ToArray())
        {
            if (label.IsLive)
            {
                label.updateText(GetUiName(label.nameID));
            }
        }
    }

    /// <summary>Writes the label's text at once and keeps it for language changes.</summary>
    public void addMultilanguageText(MultilanguageText mt)
    {
        mt.updateText(GetUiName(mt.nameID));
        multilanguageTexts.Add(mt);
    }

    /// <summary>Forgets the label's first registration.</summary>
    public void removeMultilanguageText(MultilanguageText mt) => multilanguageTexts.Remove(mt);

    /// <summary>The two-letter code of the interface language.</summary>
    public string GetLangPrefix() => LANG is >= SPA and <= GER ? Prefixes[LANG] : "en";

    public int language() => LANG;

    /// <summary>The catalogue title of an element in the interface language, or none.</summary>
    public string? ChangeElementsText(int id) => TranslatedTexts.GetTranslatedText("elements", "title", LANG + 1, id);

    /// <summary>A date and time given as text, written as a date of the interface language; "Fecha inválida" when it is none.</summary>
    public string FormatISODateByLanguage(string? isoDate)
    {
        if (!DateTime.TryParse(isoDate, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out var date))
        {
            return InvalidDateText;
        }
        var (culture, format) = LANG switch
        {
            SPA => ("es-ES", "dd/MMMM/yyyy"),
            ENG => ("en-US", "dd MMMM yyyy"),
            POR => ("pt-PT", "dd 'de' MMMM 'de' yyyy"),
            FRA => ("fr-FR", "dd MMMM yyyy"),
            ITA => ("it-IT", "dd MMMM yyyy"),
            GER => ("de-DE", "dd. MMMM yyyy"),
            _ => ("", "dd MMMM yyyy"),
        };
        return date.ToString(format, CultureInfo.GetCultureInfo(culture));
    }

    /// <summary>Reads the text table and takes the stored language, or the device's when none (or no valid one) is stored.</summary>
    private void Load()
    {
        table = new GameJSON<UiJson>(PATH_UI_JSON, resources);
        var store = Preferences();
        var stored = store.HasKey(LANG_KEY) ? store.GetInt(LANG_KEY, -1) : -1;
        LANG = stored is >= SPA and <= GER ? stored : DefaultLanguage(deviceCulture ?? CultureInfo.CurrentUICulture);
    }

    private PreferenceStore Preferences() => preferences ?? Engine.Device.Preferences.Store;

    /// <summary>Marks a loop on which <see cref="Init"/> ran.</summary>
    private sealed class InitMark;
}
