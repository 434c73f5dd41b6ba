/*
 * Covers picking a picture on the desktop, from the FileDialog model up to the DesktopFilePicker
 * that shows it. The constructor fills a fresh folder with subfolders, pictures and files that
 * must stay hidden, and the tests browse it by index or typed path. The picker test puts a
 * recording view in place of a real window, so it decides when and how the dialog is answered.
 */
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public sealed class FileDialogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public FileDialogTests()
    {
        Directory.CreateDirectory(folder.File("Weddings"));
        Directory.CreateDirectory(folder.File("birthday"));
        Directory.CreateDirectory(folder.File(".cache"));
        // Mixed-case extensions must be recognised, while notes.txt, noext and the dot file must
        // not be listed; the .cache folder above is left out likewise.
        foreach (var name in new[] { "b.png", "A.JPG", "c.jpeg", "d.webp", "e.HEIC", "f.heif", "g.gif", "h.bmp", "notes.txt", ".secret.png", "noext" })
        {
            File.WriteAllBytes(folder.File(name), [1]);
        }
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_folder_lists_its_folders_then_the_pictures_the_type_covers_in_name_order()
    {
        var dialog = new FileDialog("image/*", folder.Path);

        // Names sort without regard to case: an ordinal sort would put "Weddings" before
        // "birthday", since capitals come first.
        Assert.Equal(
            ["birthday", "Weddings", "A.JPG", "b.png", "c.jpeg", "d.webp", "e.HEIC", "f.heif", "g.gif", "h.bmp"],
            dialog.Entries.Select(e => e.Name));
        Assert.Equal([true, true], dialog.Entries.Take(2).Select(e => e.IsFolder));
        // The type narrows the files only; folders stay listed so that one can still browse, hence
        // the filter.
        Assert.Equal(["b.png"], new FileDialog("image/png", folder.Path).Entries.Where(e => !e.IsFolder).Select(e => e.Name));
    }

    [Fact]
    public void Folders_open_up_and_down_and_a_file_is_the_pick()
    {
        var dialog = new FileDialog("image/*", folder.Path);

        // Entry 1 is "Weddings", after "birthday"; activating a folder enters it and returns null,
        // as nothing is picked yet.
        Assert.Null(dialog.Activate(1));
        Assert.Equal(folder.File("Weddings"), dialog.Folder);
        Assert.Empty(dialog.Entries);
        Assert.True(dialog.Up());
        Assert.Equal(folder.Path, dialog.Folder);
        // With two folders at 0 and 1 and A.JPG at 2, index 3 is b.png.
        Assert.Equal(folder.File("b.png"), dialog.Activate(3));
    }

    [Theory]
    [InlineData("Weddings", null, "Weddings", FileDialogProblem.None)]
    [InlineData("b.png", "b.png", "", FileDialogProblem.None)]
    [InlineData("  Weddings/../A.JPG ", "A.JPG", "", FileDialogProblem.None)]
    [InlineData("missing.png", null, "", FileDialogProblem.NothingAtPath)]
    [InlineData("notes.txt", null, "", FileDialogProblem.NotCovered)]
    public void A_typed_path_opens_a_folder_picks_a_picture_or_says_why_not(string typed, string? picked, string shownFolder, FileDialogProblem problem)
    {
        var dialog = new FileDialog("image/*", folder.Path);

        // Surrounding spaces are trimmed and ".." is resolved, so "  Weddings/../A.JPG " picks
        // A.JPG. An empty shownFolder in the data means the dialog stays where it began, which
        // holds for picks and for problems alike.
        Assert.Equal(picked is null ? null : folder.File(picked), dialog.TypePath(typed));
        Assert.Equal(shownFolder == "" ? folder.Path : folder.File(shownFolder), dialog.Folder);
        Assert.Equal(problem, dialog.Problem);

        // An absolute path works from any folder.
        Assert.Equal(folder.File("h.bmp"), new FileDialog("image/*", "/").TypePath(folder.File("h.bmp")));
    }

    [Fact]
    public void The_start_is_the_last_picks_folder_else_the_pictures_else_home_and_a_gone_folder_falls_back_to_its_parent()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The last pick's folder wins while it exists, then the pictures folder, then home.
        Assert.Equal(folder.File("Weddings"), FileDialog.StartFolder(folder.File("Weddings"), folder.Path));
        Assert.Equal(folder.Path, FileDialog.StartFolder(folder.File("gone"), folder.Path));
        Assert.Equal(home, FileDialog.StartFolder(null, folder.File("no pictures")));
        // Both "gone" and "deeper" are missing, so the dialog has to climb two levels to reach a
        // folder that exists.
        Assert.Equal(folder.Path, new FileDialog("image/*", folder.File("gone/deeper")).Folder);
    }

    [Fact]
    public void The_desktop_picker_answers_a_given_path_else_shows_the_dialog_where_the_last_pick_was()
    {
        var view = new RecordingDialogView();
        var picker = new DesktopFilePicker { PathToPick = null, Dialog = view, PicturesFolder = folder.Path };
        var answers = new List<string?>();

        picker.PickFile("image/*", answers.Add);
        Assert.Equal(folder.Path, view.Shown[^1].Folder);
        // The answer resolves to birthday/x.png, which does not exist: the picker passes it on
        // unchecked and remembers its folder for the next dialog.
        view.Answer(folder.File("Weddings/../birthday/x.png"));
        picker.PickFile("image/*", answers.Add);
        Assert.Equal(folder.File("birthday"), view.Shown[^1].Folder);
        view.Answer(null);

        picker.PathToPick = folder.File("b.png");
        picker.PickFile("image/*", answers.Add);
        // A preset path that is missing answers null rather than falling back to the dialog, which
        // is why only two dialogs were shown in the end.
        picker.PathToPick = folder.File("missing.png");
        picker.PickFile("image/*", answers.Add);

        Assert.Equal([Path.GetFullPath(folder.File("birthday/x.png")), null, folder.File("b.png"), null], answers);
        Assert.Equal(2, view.Shown.Count);
        Assert.Equal(FilePickerPermission.Granted, picker.CheckPermission());
    }

    private sealed class RecordingDialogView : IFileDialogView
    {
        /// <summary>
        /// The callback of the dialog now open, set by Show and cleared by Answer; answering with
        /// no dialog open throws.
        /// </summary>
        private Action<string?>? pending;

        public List<FileDialog> Shown { get; } = [];

        public void Show(FileDialog dialog, Action<string?> picked)
        {
            Shown.Add(dialog);
            pending = picked;
        }

        public void Answer(string? path)
        {
            pending!(path is null ? null : Path.GetFullPath(path));
            pending = null;
        }
    }
}
