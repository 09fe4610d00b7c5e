/*
 * Keeps components in a growable array and records each one's index in the component itself, in
 * the slot field chosen by the list's kind, so Remove needs no search. Run walks the array while
 * hooks may add or remove entries. Removal nulls an entry, and Compact closes the gaps once no
 * pass is running, rewriting the slots of the entries it moves.
 */
namespace Engine;

/// <summary>
/// The components that get one frame hook, in the order they were enabled. Removal leaves a hole
/// that is closed after the pass, so a component switched off mid-pass is skipped, not shifted over.
/// </summary>
internal sealed class HookList
{
    private readonly HookKind kind;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    /// <summary>
    /// Depth of nested Run calls; entries may shift only at zero, or a running pass would skip
    /// some.
    /// </summary>
    private int iterating;

    public HookList(HookKind kind) => this.kind = kind;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        SetSlot(c, count);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        // Clear leaves old slot numbers in the components, so the entry itself must match before
        // it is removed.
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], c))
        {
            return;
        }

        items[slot] = null;
        SetSlot(c, -1);
        holes++;
        if (iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls the hook on every started component present when the pass began.</summary>
    public void Run(Action<Component> hook)
    {
        iterating++;
        // Components added by a hook land at or beyond this index and wait for the next pass.
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var c = items[i];
            if (c is not null && c.IsStarted && c.HooksAllowed)
            {
                World.Guard(c, hook);
            }
        }

        iterating--;
        if (iterating == 0 && holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>
    /// Keeps the order: [A, null, C] becomes [A, C], with C's slot going from 2 to 1 and count from
    /// 3 to 2.
    /// </summary>
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null)
            {
                continue;
            }

            if (w != r)
            {
                items[w] = c;
                SetSlot(c, w);
            }

            w++;
        }

        // Drops the leftover references behind the last kept entry.
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        HookKind.Update => c.UpdateSlot,
        HookKind.LateUpdate => c.LateUpdateSlot,
        _ => c.FixedUpdateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case HookKind.Update:
                c.UpdateSlot = slot;
                break;
            case HookKind.LateUpdate:
                c.LateUpdateSlot = slot;
                break;
            default:
                c.FixedUpdateSlot = slot;
                break;
        }
    }
}
