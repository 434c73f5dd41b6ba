/*
 * Checks that the options sheet and the delete dialog opened from it show the title of the card
 * they were opened for. The card needs no database, because its project is created in memory and
 * attached as the component is added. The sheet has to be opened with the card first, since the
 * dialog is then opened from the sheet without naming a project.
 */
using System.Globalization;
using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Home;

/// <summary>The options sheet of a project card and its delete dialog say which project they are about.</summary>
public sealed class ProjectDialogsTests
{
    /// <summary>
    /// A title is shown in curly quotes, but an empty one gives empty text and not a bare pair of
    /// quotes. The long title is cut after "dorados", 59 characters in, with the ellipsis inside
    /// the quotes.
    /// </summary>
    [Theory]
    [InlineData("Baby shower Ana", "\u201CBaby shower Ana\u201D")]
    [InlineData("", "")]
    [InlineData("Cumpleaños de Lucía en el jardín con arco de globos dorados y rosas pastel", "\u201CCumpleaños de Lucía en el jardín con arco de globos dorados\u2026\u201D")]
    public void The_sheet_and_the_delete_dialog_name_the_project(string title, string shown)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        using var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        var kit = new Common.ScreenKit.ScreenKit(Theme.Default);
        var canvas = kit.Canvas("Home");
        var sheet = MyProjectsBuilder.OptionsSheet(kit, canvas.Transform);
        var card = new SceneObject("Card", canvas.Transform).AddComponent<MyProjectSelectComponent>(c => c.associatedProject = new Project { title = title });
        host.Step();

        sheet.OpenModal(card);
        // Gives the opening animation time to run before the text is read.
        host.StepSeconds(0.3f);
        Assert.Equal(shown, sheet.projectTitleText!.Text);

        sheet.OpenConfirmDeleteProjectModal();
        host.StepSeconds(0.3f);
        var dialog = sheet.confirmDeleteProjectAlertComponent!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(shown, dialog.projectTitleText!.Text);
    }
}
