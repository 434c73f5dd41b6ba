/*
 * Times single-document reads and filtered queries through EmbeddedBackend beside plain SQLite
 * commands on the same file. Setup opens the backend in a new temp folder and then a second,
 * read-only connection on the backend.db inside it, so the backend has to come first. The arrays
 * pair up by position, keys with documents and scannedCollections with queries, and a benchmark
 * walks its array with a modulo index, so both sides visit the same collection at the same step.
 * Cleanup closes both sides before the folder is deleted.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Data.Sqlite;
using Velmora.Cloud;
using Velmora.Cloud.Documents;

namespace Velmora.Bench;

/// <summary>
/// Document reads and queries of the embedded backend over its seed, each against a bare SQLite baseline
/// in the same run: the baseline reads the same rows by the same key with a prepared statement and
/// decodes nothing, so the ratio is the cost of the document layer (decoding, rules, device copy, tasks).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CloudBench
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so the figures are per read. Over ten keys, 10,000 reads
    /// visit each key 1,000 times.
    /// </summary>
    private const int Reads = 10_000;
    /// <summary>
    /// Shared out over three queries, which gives the first 334 runs and the other two 333 each.
    /// </summary>
    private const int Queries = 1_000;

    private string folder = "";
    private EmbeddedBackend backend = null!;
    private DocumentReference[] documents = [];
    private Query[] queries = [];
    private SqliteConnection bare = null!;
    private SqliteCommand bareRead = null!;
    private SqliteCommand bareScan = null!;
    private (string Collection, string Id)[] keys = [];
    private string[] scannedCollections = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-cloud-bench", Guid.NewGuid().ToString("N"));
        // Posted actions run at once on the calling thread, so none waits for a main loop while
        // the benchmarks block on GetResult.
        backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder,
            PostToMainThread = action => action(),
            SeedFolder = Path.Combine(AppContext.BaseDirectory, "Seed"),
        });
        var database = backend.DocumentDatabase;
        keys =
        [
            ("_config_app_view", "realism_ai"), ("_config_app_view", "element_searchbar"), ("_config_data", "season_banner_of_elements"),
            ("AllPalettes", "AllPalettesDoc"), ("garlands", "6001"), ("garlands", "6102"), ("home_notification_modal", "summer_launch"),
            ("creations", "creation_birthday_pink"), ("AllCreationCategories", "AllCreationCategoriesDoc"), ("allGarlands", "allGarlandsDoc"),
        ];
        documents = keys.Select(k => database.Collection(k.Collection).Document(k.Id)).ToArray();
        var categories = database.Collection("categories");
        queries =
        [
            database.Collection("elementsInCategory").WhereIn("category_id", new[] { 3, 12, 3 }),
            categories.WhereEqualTo("parent_category_id", 4).WhereEqualTo("available", 1).WhereLessThanOrEqualTo("version", 2.151f).OrderByDescending("sort_menu"),
            categories.WhereIn("parent_category_id", new[] { 4, 10, 20 }).WhereLessThanOrEqualTo("version", 2.151f).WhereEqualTo("available", 1),
        ];
        // One entry per query above, in the same order, hence categories twice. The baseline reads
        // the whole collection and applies none of the query's filters.
        scannedCollections = ["elementsInCategory", "categories", "categories"];

        // ReadOnly mode does not create a missing file, so opening fails unless the backend has
        // made it. With pooling off, Dispose really closes the file, which Cleanup relies on
        // before deleting the folder.
        bare = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        bare.Open();
        bareRead = bare.CreateCommand();
        bareRead.CommandText = "SELECT fields FROM documents WHERE collection = $collection AND id = $id";
        bareRead.Parameters.Add(new SqliteParameter("$collection", ""));
        bareRead.Parameters.Add(new SqliteParameter("$id", ""));
        bareRead.Prepare();
        bareScan = bare.CreateCommand();
        bareScan.CommandText = "SELECT id, fields FROM documents WHERE collection = $collection ORDER BY id";
        bareScan.Parameters.Add(new SqliteParameter("$collection", ""));
        bareScan.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bareRead.Dispose();
        bareScan.Dispose();
        bare.Dispose();
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    [BenchmarkCategory("Read")]
    public long BareSqliteRead()
    {
        long total = 0;
        for (var i = 0; i < Reads; i++)
        {
            var (collection, id) = keys[i % keys.Length];
            bareRead.Parameters[0].Value = collection;
            bareRead.Parameters[1].Value = id;
            // Every key must exist in the seed: for a missing row ExecuteScalar gives null and
            // reading Length throws. The summed sizes are returned so that the reads cannot be
            // optimised away.
            total += ((byte[])bareRead.ExecuteScalar()!).Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    [BenchmarkCategory("Read")]
    public long DocumentRead()
    {
        long total = 0;
        for (var i = 0; i < Reads; i++)
        {
            var snapshot = documents[i % documents.Length].GetSnapshotAsync().GetAwaiter().GetResult();
            // ToDictionary is inside the timing on purpose, as it yields the document's fields,
            // while the baseline only takes the length of the raw bytes.
            total += snapshot.ToDictionary()!.Count;
        }
        return total;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    [BenchmarkCategory("Query")]
    public long BareSqliteScan()
    {
        long total = 0;
        for (var i = 0; i < Queries; i++)
        {
            bareScan.Parameters[0].Value = scannedCollections[i % scannedCollections.Length];
            using var reader = bareScan.ExecuteReader();
            while (reader.Read())
            {
                // Column 1 is the fields blob; the id in column 0 serves the ordering and is not
                // fetched here.
                total += ((byte[])reader.GetValue(1)).Length;
            }
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    [BenchmarkCategory("Query")]
    public long DocumentQuery()
    {
        long total = 0;
        for (var i = 0; i < Queries; i++)
        {
            total += queries[i % queries.Length].GetSnapshotAsync().GetAwaiter().GetResult().Count;
        }
        return total;
    }
}
