/*
 * Builds the settings screen alone on a headless host, in English and already opened, and tests
 * the language picker, the delete-account row and the spacing rule of responsive lists. A language
 * choice goes through SelectLanguage, and the tests read its effect from the labels, the picker's
 * marks and the stored preference. The spacing test calls a static calculation and uses none of
 * the scene.
 */
using Velmora.Scenes;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Theme = Velmora.Common.ScreenKit.Theme;

namespace Velmora.Tests.Home;

/// <summary>Settings: the language picker and its redraw of every label, and the spacing of responsive lists.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private SettingsComponent settings = null!;
    private TextLabel title = null!;

    public SettingsTests()
    {
        host.WithScene(0, "Home", _ =>
        {
            MultilanguageManager.Init();
            MultilanguageManager.instance!.ChangeLanguage(MultilanguageManager.ENG);
            var kit = new Kit(Theme.Default);
            var canvas = kit.Canvas("Home");
            settings = SettingsScreenBuilder.Build(kit, canvas.Transform, "https://velmora.app/velmora/privacy-policy", "velmora.app");
            // Inactive objects are included because the screen hasn't been opened yet at this
            // point.
            title = settings.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true).First(l => l.Name == "Title");
        });
        host.LoadFirstScene();
        host.Step();
        settings.OpenSettings();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both pictures are checked, since a language is properly marked only when the selected one is
    /// on and the unselected one is off.
    /// </summary>
    private bool Marked(int language) => settings.languageMarks[language] is var m && m.Selected.ActiveSelf && !m.Unselected.ActiveSelf;

    [Fact]
    public void Choosing_german_redraws_every_label_stores_the_preference_and_closes_the_picker()
    {
        Assert.Equal("Settings", title.Text);
        settings.OpenLanguageSelectorGO();
        Assert.True(settings.languageSelectorGO!.ActiveSelf);
        Assert.True(Marked(MultilanguageManager.ENG));

        settings.SelectLanguage(MultilanguageManager.GER);

        Assert.Equal("Einstellungen", title.Text);
        Assert.Equal("Sprache: Deutsch", settings.languageText!.Text);
        Assert.Equal(MultilanguageManager.GER, Preferences.GetInt(MultilanguageManager.LANG_KEY, -1));
        Assert.True(Marked(MultilanguageManager.GER));
        Assert.False(Marked(MultilanguageManager.ENG));
        Assert.False(settings.languageSelectorGO.ActiveSelf);
    }

    [Fact]
    public void Choosing_the_current_language_while_the_picker_is_open_only_closes_it()
    {
        settings.OpenLanguageSelectorGO();
        // The set-up has already chosen English, so the key is removed here; if it came back, the
        // choice would have been stored again and not merely closed the picker.
        Preferences.DeleteKey(MultilanguageManager.LANG_KEY);
        settings.SelectLanguage(MultilanguageManager.ENG);
        Assert.False(settings.languageSelectorGO!.ActiveSelf);
        Assert.False(Preferences.HasKey(MultilanguageManager.LANG_KEY));
    }

    [Fact]
    public void The_delete_account_entry_is_hidden_and_its_confirmation_opens_from_its_row()
    {
        Assert.False(settings.deleteAccountGO!.ActiveSelf);
        settings.OnPressOpenConfirmDeleteAccount();
        Assert.True(settings.confirmDeleteAccountAlertModalGO!.ActiveSelf);
    }

    /// <summary>
    /// The free height is shared among the gaps, one fewer than the children, and held between 40
    /// and 92. For three children, (1000 - 900) / 2 gives 50, (1000 - 100) / 2 gives 450 and is
    /// capped at 92, and (1000 - 1200) / 2 is negative and is raised to 40. A single child has no
    /// gap to divide by, so it gets the lower bound.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1200f, 3, 40f)]
    [InlineData(1000f, 100f, 3, 92f)]
    [InlineData(1000f, 900f, 3, 50f)]
    [InlineData(1000f, 900f, 1, 40f)]
    public void A_responsive_list_spreads_its_free_height_within_its_bounds(float height, float children, int count, float spacing) =>
        Assert.Equal(spacing, VerticalLayoutResponsive.SpacingFor(height, children, count, 40f, 92f));
}
