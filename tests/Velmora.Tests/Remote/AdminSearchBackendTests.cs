using System.Globalization;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;

namespace Velmora.Tests.Remote;

/// <summary>The administrators' creation search against a real backend: a local role of "admin" obtains no authoring right.</summary>
public sealed class AdminSearchBackendTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    private static CreationServices Services(string? user) => new() { CreatorUserId = user, Culture = CultureInfo.InvariantCulture };

    [Fact]
    public async Task A_local_copy_claiming_admin_gets_an_editable_project_but_the_backend_refuses_its_edit_of_the_creation()
    {
        var owner = await world.SignUp("owner@example.com");
        var id = await FirebaseCreation.SaveCreation(Project.CreateProject("Boda", 1, null), [], Services(owner));
        var before = world.Backend.Admin.GetDocument(FirebaseCreation.Collection, id);
        var intruder = await world.SignUp("intruder@example.com");
        MainController.userRole = MainController.ADMIN_ROLE;

        // What the search runs for the typed id: the creation as an editable local project.
        var project = await FirebaseCreation.DownloadCreationFromDatabase(id, makeProjectEditable: true, openCreationWithOnlyGarlands: false, Services(intruder));
        Assert.Equal(id, project!.firebase_creation_id);
        project.title = "Mine now";

        Assert.Equal(FirebaseCreation.ErrorResult, await FirebaseCreation.SaveCreation(project, [], Services(intruder)));
        Assert.Equal(before, world.Backend.Admin.GetDocument(FirebaseCreation.Collection, id));
    }
}
