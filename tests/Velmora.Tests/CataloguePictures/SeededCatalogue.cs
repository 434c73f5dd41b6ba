using Velmora.Cloud;
using Velmora.Common.CataloguePictures;
using Velmora.Tests.Migrations;

namespace Velmora.Tests.CataloguePictures;

/// <summary>
/// The catalogue a fresh install has, built once for the tests that read it: every migration and pack run on a
/// fixture database, and the backend opened with its shipped seed.
/// </summary>
public sealed class SeededCatalogue : IDisposable
{
    private readonly MigrationHarness harness = new();
    private readonly TempFolder folder = new();

    public SeededCatalogue()
    {
        harness.Run(_ => true);
        Backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder.Folder("backend"),
            SeedFolder = Path.Combine(AppContext.BaseDirectory, "Seed"),
            PasswordIterations = 1,
        });
        Description = CatalogueDescription.Read(harness.Db, Backend.ReadCollection);
    }

    public EmbeddedBackend Backend { get; }

    public CatalogueDescription Description { get; }

    public void Dispose()
    {
        Backend.Dispose();
        harness.Dispose();
        folder.Dispose();
    }
}
