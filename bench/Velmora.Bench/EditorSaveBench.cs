using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// The editor's save of a project of 500 placed elements, against a bare SQLite transaction deleting the same
/// sub-element and placed rows and inserting the 500, in the same run. With 2,000 sub-element rows under its
/// garlands it is the project's first save; with none it is every later one, the save that runs after each quiet
/// second of editing. The sub-element rows are put back before each call, outside the timed part.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditorSaveBench
{
    private const int Placed = 500;

    /// <summary>The sub-element rows under the project before the save: 2,000 at its first save, none after.</summary>
    [Params(0, 2_000)]
    public int SubElements { get; set; }

    private HeadlessHost host = null!;
    private EditorBenchProject fixture = null!;
    private List<ProjectElements> open = [];
    private List<ProjectSubElements> subRows = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        fixture = new EditorBenchProject(host.Loop, Placed - 1, SubElements);
        open = ProjectElements.GetAllProjectElements(fixture.Project.id);
        subRows = ProjectSubElements.GetAllProjectSubElements(fixture.Project.id);
        Console.WriteLine($"// placed rows: {open.Count}, sub-element rows: {subRows.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fixture.Dispose();
        host.Dispose();
    }

    /// <summary>Puts the sub-element rows back under the project's current placed rows.</summary>
    [IterationSetup]
    public void Reseed()
    {
        if (subRows.Count == 0)
        {
            return;
        }
        var parents = ProjectElements.GetAllProjectElements(fixture.Project.id).Select(p => p.id).ToList();
        DbTransaction.Run(fixture.Db, () =>
        {
            RowMapper.Execute(fixture.Db, "DELETE FROM project_sub_elements WHERE project_id = ?", fixture.Project.id);
            for (var i = 0; i < subRows.Count; i++)
            {
                var row = subRows[i];
                row.id = 0;
                row.parent_element_id = parents[i % parents.Count];
                RowMapper.Insert(fixture.Db, row);
            }
        });
    }

    [Benchmark(Baseline = true, Description = "bare SQLite: delete the sub-element rows and 500 placed rows, insert 500, one transaction")]
    public void BareTransaction()
    {
        var db = fixture.Db;
        using var transaction = db.BeginTransaction();
        foreach (var table in new[] { "project_sub_elements", "project_elements" })
        {
            using var delete = db.CreateCommand();
            delete.CommandText = "DELETE FROM " + table + " WHERE project_id = $project";
            delete.Parameters.AddWithValue("$project", fixture.Project.id);
            delete.ExecuteNonQuery();
        }
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO project_elements (project_id, element_id, x, y, z, rotation_angle, order_index, created_at, updated_at, scale, is_flipped, is_locked) "
            + "VALUES ($p, $e, $x, $y, $z, $r, $o, $c, $u, $s, $f, $l)";
        var names = new[] { "$p", "$e", "$x", "$y", "$z", "$r", "$o", "$c", "$u", "$s", "$f", "$l" };
        var parameters = names.Select(n => insert.Parameters.Add(new SqliteParameter(n, DBNull.Value))).ToArray();
        var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        foreach (var row in open)
        {
            parameters[0].Value = (long)fixture.Project.id;
            parameters[1].Value = (long)row.element_id!.Value;
            parameters[2].Value = (double)row.x;
            parameters[3].Value = (double)row.y;
            parameters[4].Value = (double)row.z;
            parameters[5].Value = (double)row.rotation_angle;
            parameters[6].Value = (long)row.order_index;
            parameters[7].Value = now;
            parameters[8].Value = now;
            parameters[9].Value = (double)row.scale;
            parameters[10].Value = (long)row.is_flipped;
            parameters[11].Value = (long)row.is_locked;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    [Benchmark(Description = "our save: 500 placed rows replacing 500 and the sub-element rows")]
    public void OurSave() => ProjectElements.SaveProjectElements(fixture.Project, open);
}
