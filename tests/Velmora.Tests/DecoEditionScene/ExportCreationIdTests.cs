/*
 * Checks that SetFirebaseCreationId returns whether it took the id, and that a refused id leaves
 * both the screen's recorded value and the project's field untouched.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The export screen's one way of recording the creation an upload made.</summary>
public sealed class ExportCreationIdTests : IDisposable
{
    // The recorded id belongs to a running loop.
    private readonly Velmora.Engine.Runtime.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Error", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("AbC123xyz", true)]
    public void Only_a_plain_document_id_is_recorded_as_the_projects_creation(string id, bool taken)
    {
        // Both places start at the same known value, so a refused id must still read "before" in
        // each, and an accepted one such as "AbC123xyz" must replace both.
        var project = new Project { firebase_creation_id = "before" };
        ExportDecoScreenComponent.SetFirebaseCreationId("before");

        Assert.Equal(taken, ExportDecoScreenComponent.SetFirebaseCreationId(id, project));

        Assert.Equal(taken ? id : "before", ExportDecoScreenComponent.firebaseCreationId);
        Assert.Equal(taken ? id : "before", project.firebase_creation_id);
    }
}
