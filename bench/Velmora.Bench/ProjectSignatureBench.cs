/*
 * Times DecoEditionModule.ProjectSignature and a plain text-and-hash loop over one shared list.
 * Setup fills the list once from a seeded generator, so both benchmarks see equal data and their
 * ratio is meaningful. The loop neither sorts nor rounds, so its hash is no check on the
 * signature's value.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;

namespace Velmora.Bench;

/// <summary>
/// The signature an export compares of a design of 4,000 placed elements (ordering, rounding, the text and its
/// SHA-256), against a bare loop writing the same ten numbers of each element into a text and hashing it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProjectSignatureBench
{
    private const int Placed = 4_000;
    private List<ProjectElements> placed = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        // The spread runs the query once and stores the results; a lazy query would draw new
        // numbers on each pass. Draws follow the order of the initialisers, so moving a property
        // changes the data that seed 7 gives. order_index can repeat and arrives unsorted, which
        // gives the signature real ordering work.
        placed = [.. Enumerable.Range(1, Placed).Select(i => new ProjectElements
        {
            id = i,
            element_id = random.Next(1, 300),
            element = new Element { remote_id = random.Next(0, 9000) },
            x = (float)((random.NextDouble() * 60) - 30),
            y = (float)((random.NextDouble() * 60) - 30),
            z = (float)(random.NextDouble() * -10),
            rotation_angle = (float)(random.NextDouble() * 360),
            scale = (float)(random.NextDouble() * 3),
            order_index = random.Next(0, Placed),
            is_flipped = random.Next(0, 2),
            is_locked = random.Next(0, 2),
        })];
    }

    [Benchmark(Baseline = true, Description = "bare loop: the numbers into a text, then SHA-256")]
    public string BareTextAndHash()
    {
        var text = new StringBuilder(Placed * 48);
        foreach (var p in placed)
        {
            // Invariant culture keeps the decimal point a dot; a culture with decimal commas would
            // blur into the separators. A missing element or id is written as 0.
            text.Append((p.element_id ?? 0).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append((p.element?.remote_id ?? 0).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.x.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.y.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.z.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.rotation_angle.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.scale.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.order_index.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.is_flipped.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.is_locked.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        // Returning the hash keeps the work from being optimised away.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    [Benchmark(Description = "the project signature of 4,000 placed elements")]
    public string Signature() => DecoEditionModule.ProjectSignature(placed);
}
