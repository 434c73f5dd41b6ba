using Velmora.Engine.Device;
using Velmora.Tests.DecoEditionScene.Catalogue;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Services;

namespace Velmora.Tests.DecoEditionScene.UserPictures;

/// <summary>The editor as the app builds it, with a file picker that grants access and the user's picture group in place.</summary>
public abstract class UserPicturesTestBase : IDisposable
{
    protected readonly GestureWorld world = new();
    protected readonly RecordingFilePicker filePicker = new() { Permission = FilePickerPermission.Granted };
    protected readonly LogCapture log = new();
    private readonly IDisposable pickerScope;

    protected UserPicturesTestBase(int group)
    {
        pickerScope = FilePicker.Use(filePicker);
        world.Db.Group(group);
    }

    public void Dispose()
    {
        log.Dispose();
        pickerScope.Dispose();
        world.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A folder of the user's pictures.</summary>
    protected string Folder(string name) => Path.Combine(world.DataFolder, "user-elements", "Sprites", name);
}
