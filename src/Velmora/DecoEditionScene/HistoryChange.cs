using Velmora.DB.Models;

namespace Velmora.DecoEditionScene;

/// <summary>
/// One change of the open project in progress: the copies of the touched placed elements taken when it began,
/// and, when it ends, one undo step with their copies as they are then (a placed element that is gone by then
/// is a deletion, one that joined later with <see cref="Track"/> an addition). A change that touched nothing, or
/// whose set is the same at both ends, records nothing. A change begun while another is open joins it, so the
/// outer one records a single step for everything. Disposing ends it.
/// </summary>
public sealed class HistoryChange : IDisposable
{
    private readonly HistoryComponent? history;
    private readonly HistoryChange? outer;
    private readonly List<int> ids = [];
    private readonly Dictionary<int, ProjectElements> before = [];
    private readonly Dictionary<int, ProjectElements> live = [];
    private bool ended;

    internal HistoryChange(HistoryComponent? history, IEnumerable<ProjectElements> elements, HistoryChange? outer = null)
    {
        this.history = outer is null ? history : null;
        this.outer = outer;
        Join(elements);
    }

    /// <summary>Adds placed elements that exist now: their copies before the change are taken at once.</summary>
    internal void Join(IEnumerable<ProjectElements> elements)
    {
        if (outer is not null)
        {
            outer.Join(elements);
            return;
        }
        foreach (var placed in elements)
        {
            if (live.TryAdd(placed.id, placed))
            {
                ids.Add(placed.id);
                before[placed.id] = ProjectElements.CopyProjectElement(placed);
            }
        }
    }

    /// <summary>A change that records nothing, for an editor without history.</summary>
    public static HistoryChange None => new(null, []);

    /// <summary>The sub-element swap the step also puts back, when there is one.</summary>
    public SubElementSwap? SubElement
    {
        get => outer is null ? subElement : outer.SubElement;
        set
        {
            if (outer is null)
            {
                subElement = value;
            }
            else
            {
                outer.SubElement = value;
            }
        }
    }

    private SubElementSwap? subElement;

    /// <summary>Whether the change is still open.</summary>
    public bool IsOpen => !ended;

    /// <summary>Adds a placed element that did not exist when the change began (an addition or a duplicate).</summary>
    public void Track(ProjectElements placed)
    {
        if (outer is not null)
        {
            outer.Track(placed);
            return;
        }
        if (live.TryAdd(placed.id, placed))
        {
            ids.Add(placed.id);
        }
    }

    /// <summary>Ends the change without recording anything (a gesture that moved nothing).</summary>
    public void Cancel() => ended = true;

    /// <summary>Ends the change: one step with the copies before and after, unless nothing was touched.</summary>
    public void End()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        history?.Ended(this);
        if (history is not { IsAlive: true } || ids.Count == 0)
        {
            return;
        }
        var befores = new List<ProjectElements>();
        var afters = new List<ProjectElements>();
        var placed = history.PlacedIds();
        foreach (var id in ids)
        {
            if (before.TryGetValue(id, out var copy))
            {
                befores.Add(copy);
            }
            if (placed?.Contains(id) != false)
            {
                afters.Add(ProjectElements.CopyProjectElement(live[id]));
            }
        }
        if (befores.Count == 0 && afters.Count == 0)
        {
            return;
        }
        history.PushStep(befores.Count == 0 ? null : befores, afters.Count == 0 ? null : afters, SubElement);
    }

    public void Dispose() => End();
}
