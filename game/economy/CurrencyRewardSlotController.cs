namespace Rattlejar.Economy;

/// <summary>
/// The stack of up to six transient currency slots of one heads-up display (the hub's
/// <c>HubManager.currencyRewardDisplay</c>, the round's <c>GameUIController.currencyRewardDisplay</c>). A grant asks
/// for its currency's slot: a showing slot of that currency is reused, else the lowest free place gets a slot from
/// the ones that have slid out (or a new one from the pool). Slots never leave the controller once made.
/// </summary>
public sealed class CurrencyRewardSlotController : Component
{
    public const int MAX_SLOTS = 6;

    /// <summary>The slot template; without one no currency gets a slot (the grant is credited all the same).</summary>
    public Template? slotTemplate;
    public float verticalSpacing = 130f, horizontalSpacing = 330f;

    /// <summary>Seconds between a grant and its sound.</summary>
    public float earnSoundDelay = 0.5f;

    private readonly CurrencySlot?[] currentSlots = new CurrencySlot?[MAX_SLOTS];
    private readonly List<CurrencySlot> hidingSlots = new();

    /// <summary>The slots in their places (empty entries are null).</summary>
    public IReadOnlyList<CurrencySlot?> CurrentSlots => currentSlots;
    public IReadOnlyList<CurrencySlot> HidingSlots => hidingSlots;

    /// <summary>The slot now showing the currency for a grant of <paramref name="numToAdd"/>; none when all six places
    /// show other currencies or there is no slot template.</summary>
    // "Currency_<name>" and "Reward_<name>" for each currency, made once.
    private static readonly Dictionary<(CurrencyType, bool), string> EarnSounds = new();

    private static string EarnSound(CurrencyType type, bool fromMatch)
    {
        if (!EarnSounds.TryGetValue((type, fromMatch), out var name))
            EarnSounds[(type, fromMatch)] = name = (fromMatch ? "Currency_" : "Reward_") + CurrencyController.GetInventoryNameForCurrency(type);
        return name;
    }

    public CurrencySlot? ShowForIncrement(CurrencyType currencyType, int numToAdd, bool isFromGameMatch)
    {
        if (currencyType is CurrencyType.None) return null;
        Round.RoundServices.PlaySfxDelayed(EarnSound(currencyType, isFromGameMatch), earnSoundDelay);

        var free = MAX_SLOTS;
        var found = -1;
        for (var i = 0; i < MAX_SLOTS; i++)
        {
            var slot = currentSlots[i];
            if (slot is null || !slot.Exists())
            {
                currentSlots[i] = null;
                free = Math.Min(free, i);
            }
            else if (slot.ViewState == CurrencySlot.State.Showing)
            {
                if (slot.CurrencyType == currencyType) found = i;
            }
            else
            {
                hidingSlots.Add(slot);
                currentSlots[i] = null;
                free = Math.Min(free, i);
            }
        }
        if (found >= 0)
        {
            var slot = currentSlots[found]!;
            slot.ShowForIncrement(currencyType, numToAdd);
            return slot;
        }
        if (free == MAX_SLOTS)
        {
            Log.Warning("Ran out of space for curency slots!");
            return null;
        }

        CurrencySlot? next = null;
        for (var i = 0; i < hidingSlots.Count; i++)
        {
            if (!hidingSlots[i].Exists())
            {
                hidingSlots.RemoveAt(i--);
                continue;
            }
            if (hidingSlots[i].ViewState != CurrencySlot.State.Offscreen) continue;
            next = hidingSlots[i];
            hidingSlots.RemoveAt(i);
            break;
        }
        next ??= CreateSlot();
        if (next is null) return null;
        currentSlots[free] = next;
        if (next.Transform is RectTransform rt) rt.AnchoredPosition = SlotPosition(free);
        else next.Transform.LocalPosition = new Vector3(SlotPosition(free), 0f);
        next.Transform.SetAsLastSibling();
        next.ShowForIncrement(currencyType, numToAdd);
        return next;
    }

    /// <summary>The local position of a place: 0 and 1 in the middle column, then left and right.</summary>
    public Vector2 SlotPosition(int index)
    {
        float v = verticalSpacing, h = horizontalSpacing;
        return index switch
        {
            0 => new Vector2(0f, 0f),
            1 => new Vector2(0f, -v),
            2 => new Vector2(-h, 0f),
            3 => new Vector2(h, 0f),
            4 => new Vector2(-h, -v),
            5 => new Vector2(h, -v),
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
    }

    /// <summary>Makes the slots' pool and tops it up to <paramref name="free"/> free copies now (a round's set-up),
    /// so the first pickups to arrive take copies rather than make the pool and its copies.</summary>
    public void ReadySlots(int free)
    {
        // The grants' sound names, the list of slots sliding out and the room among this display's children for
        // every slot it shows, made now rather than at the first pickups.
        foreach (var type in Enum.GetValues<CurrencyType>())
        {
            if (type is CurrencyType.None) continue;
            EarnSound(type, true);
            EarnSound(type, false);
        }
        hidingSlots.EnsureCapacity(MAX_SLOTS);
        Transform.ReserveChildren(Transform.ChildCount + MAX_SLOTS);
        if (slotTemplate is null) return;
        var pool = SlotPool(slotTemplate);
        var missing = free - pool.FreeCount;
        if (missing > 0) pool.FillPool(missing, ObjectPoolController.GetGroup(ObjectPoolController._DEFAULT_POOL_GROUP_KEY)?.GroupParent);
        // A slot's count is laid out the first time it shows, mid-round: its room is made here.
        foreach (var copy in pool.FreeObjects)
        {
            if (!copy.IsAlive) continue;
            foreach (var text in copy.GetComponentsInChildren<UIText>(true)) text.ReserveLayout(UIText.ReservedNumberLength, written: true);
        }
    }

    private static ObjectPool SlotPool(Template template) =>
        ObjectPoolController.GetOrCreatePoolForObject(template, "", ObjectPoolController._DEFAULT_POOL_GROUP_KEY, ObjectPoolController._DEFAULT_INITIAL_POOL_SIZE);

    private CurrencySlot? CreateSlot()
    {
        if (slotTemplate is null)
        {
            Log.Warning("No currency slot template");
            return null;
        }
        var pool = SlotPool(slotTemplate);
        var slot = pool.Spawn<CurrencySlot>(Transform.Position, 0f, Transform);
        if (slot is null) return null;
        slot.Transform.LocalScale = Vector3.One;
        return slot;
    }
}
