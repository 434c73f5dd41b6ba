namespace Velmora.Engine.Runtime;

/// <summary>
/// The started, enabled components that have a per-frame Update (or LateUpdate), in the order they
/// started. Removal during a pass leaves a hole that is closed after the frame, so a pass never skips
/// or repeats a component; components added during a pass run from the next frame.
/// </summary>
internal sealed class BehaviourList(bool late)
{
    private readonly List<Component?> items = [];
    private int holes;

    public int LiveCount => items.Count - holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0)
        {
            return;
        }
        SetSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = Slot(c);
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        SetSlot(c, -1);
        holes++;
    }

    public void Run(EngineLoop loop)
    {
        var count = items.Count;
        var i = 0;
        while (i < count)
        {
            // The guard sits outside the inner loops so the common path is a plain loop; a failure
            // reports that one component and the pass goes on with the next.
            try
            {
                if (late)
                {
                    for (; i < count; i++)
                    {
                        items[i]?.RunLateUpdate();
                    }
                }
                else
                {
                    for (; i < count; i++)
                    {
                        items[i]?.RunUpdate();
                    }
                }
            }
            catch (Exception e)
            {
                loop.ReportError(items[i], late ? "LateUpdate" : "Update", e);
                i++;
            }
        }
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }
            items[write] = c;
            SetSlot(c, write);
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    private int Slot(Component c) => late ? c.LateUpdateSlot : c.UpdateSlot;

    private void SetSlot(Component c, int slot)
    {
        if (late)
        {
            c.LateUpdateSlot = slot;
        }
        else
        {
            c.UpdateSlot = slot;
        }
    }
}
