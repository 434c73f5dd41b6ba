using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>
/// The attribute search that editors run before storing a user-made element, over a catalogue of elements with
/// five attributes each, against one bare indexed SQLite lookup of the same signature's value in the same file.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AttributeSearchBench
{
    private const int Group = 105;

    private string folder = "";
    private SqliteConnection connection = null!;
    private SqliteCommand bareLookup = null!;
    private List<ElementAttribute> searched = [];
    private int expectedId;

    [Params(1_000, 10_000, 100_000)]
    public int Elements { get; set; }

    // The row types and the migrations read the connection and clock of the running loop; this one only holds them.
    private EngineLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "velmora.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        BenchCatalogue.CreateTables(connection);
        Fill();
        // The baseline gets its own plain index, so it is the cheapest lookup SQLite offers for one value.
        Execute("CREATE INDEX bench_value ON element_attributes (value, type)");
        bareLookup = connection.CreateCommand();
        bareLookup.CommandText = "SELECT element_id FROM element_attributes WHERE value = $v AND type = $t LIMIT 1";
        bareLookup.Parameters.AddWithValue("$v", "Texto " + (Elements / 2).ToString(CultureInfo.InvariantCulture));
        bareLookup.Parameters.AddWithValue("$t", 4);
        bareLookup.Prepare();

        var middle = Elements / 2;
        searched = AttributesOf(middle).Select(a => ElementAttribute.CreateElementAttributeWithoutInsert(a.Type, a.Value)).Reverse().ToList();
        expectedId = middle + 1;
        using (SharedConnection.Use(connection))
        {
            AttributeCandidates.EnsureIndexes(connection);
            var found = Tools.SearchForMatchingElementWithAttributes(Group, searched, false).GetAwaiter().GetResult();
            if (found?.id != expectedId || Convert.ToInt64(bareLookup.ExecuteScalar(), CultureInfo.InvariantCulture) != expectedId)
            {
                throw new InvalidOperationException("The catalogue does not answer as the benchmark expects.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bareLookup.Dispose();
        connection.Dispose();
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long BareIndexedLookup() => Convert.ToInt64(bareLookup.ExecuteScalar(), CultureInfo.InvariantCulture);

    [Benchmark]
    public async Task<int> Search()
    {
        using (SharedConnection.Use(connection))
        {
            var found = await Tools.SearchForMatchingElementWithAttributes(Group, searched, false);
            return found?.id ?? 0;
        }
    }

    /// <summary>The search's own part: the matching ids by signature, without reading the element row through its row type.</summary>
    [Benchmark]
    public int SignatureMatchOnly()
    {
        var wanted = AttributeSignature.Of(searched.Select(a => (a.type, a.value)));
        var key = AttributeCandidates.MostSelective(searched);
        return AttributeCandidates.Matching(connection, Group, key, wanted)[0].Id;
    }

    /// <summary>Five attributes as a text element has them; shape, alignment and font repeat, colour and text vary.</summary>
    private static IEnumerable<(int Type, string Value)> AttributesOf(int i)
    {
        yield return (1, (i % 14).ToString(CultureInfo.InvariantCulture));
        yield return (2, "#" + (i * 7919 % 0xFFFFFF).ToString("X6", CultureInfo.InvariantCulture));
        yield return (3, (i % 3) switch { 0 => "Left", 1 => "Center", _ => "Right" });
        yield return (4, "Texto " + i.ToString(CultureInfo.InvariantCulture));
        yield return (5, (i % 6).ToString(CultureInfo.InvariantCulture));
    }

    private void Fill()
    {
        using var transaction = connection.BeginTransaction();
        using var element = connection.CreateCommand();
        element.CommandText = "INSERT INTO elements (group_id, category_id, type, x, y, z, rotation_angle, available, sort_menu, image_path) " +
            "VALUES ($g, 1, 1, 0, 0, 0, 0, 1, 0, $p)";
        var group = element.Parameters.Add("$g", SqliteType.Integer);
        var picture = element.Parameters.Add("$p", SqliteType.Text);
        using var attribute = connection.CreateCommand();
        attribute.CommandText = "INSERT INTO element_attributes (type, value, element_id) VALUES ($t, $v, $e)";
        var type = attribute.Parameters.Add("$t", SqliteType.Integer);
        var value = attribute.Parameters.Add("$v", SqliteType.Text);
        var owner = attribute.Parameters.Add("$e", SqliteType.Integer);
        for (var i = 0; i < Elements; i++)
        {
            // One element in ten belongs to another group, as a catalogue mixes texts, backdrops and garlands.
            group.Value = i % 10 == 9 && i != Elements / 2 ? 119 : Group;
            picture.Value = "e" + i.ToString(CultureInfo.InvariantCulture) + ".png";
            element.ExecuteNonQuery();
            foreach (var (t, v) in AttributesOf(i))
            {
                type.Value = t;
                value.Value = v;
                owner.Value = i + 1;
                attribute.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
