using System.Globalization;

namespace Velmora.DB.Models.Rewards;

/// <summary>A gift box in one of four slots that opens after its task's waiting time.</summary>
[Table("gifts")]
public class Gift
{
    public const int UNLOCKING_BUT_HIDE_STATUS = -1;
    public const int LOCKED_STATUS = 0;
    public const int READY_TO_UNLOCK_STATUS = 1;
    public const int UNLOCKING_STATUS = 2;
    public const int TO_OPEN_STATUS = 3;
    private const int SlotCount = 4;

    [AutoIncrementKey]
    public int id { get; set; }
    public int status { get; set; }
    public int slot_index { get; set; }
    public DateTime unlock_gift_at { get; set; }
    public int task_id { get; set; }
    public int recompense_id { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    [NotStored]
    public Task? task { get; set; }

    [NotStored]
    public Recompense? recompense { get; set; }

    /// <summary>The gifts that are not hidden, each with its task and reward.</summary>
    public static List<Gift> GetAllGifts()
    {
        var gifts = RowMapper.Query<Gift>("SELECT * FROM gifts WHERE status <> ? ORDER BY id", UNLOCKING_BUT_HIDE_STATUS);
        foreach (var gift in gifts)
        {
            Load(gift);
        }
        return gifts;
    }

    /// <summary>Writes the gift as it is held; its stamps are left as they are.</summary>
    public static Gift UpdateGift(Gift gift)
    {
        RowMapper.Update(gift);
        return gift;
    }

    public static void DeleteGift(Gift gift) => RowMapper.Delete(gift);

    /// <summary>
    /// A new gift for the task holding the first free reward, in the lowest free slot (−1 when all are taken);
    /// fails, storing nothing, when no reward is left.
    /// </summary>
    public static Gift CreateGift(Task task, int giftStatus)
    {
        if (giftStatus == UNLOCKING_BUT_HIDE_STATUS)
        {
            giftStatus = GetNewGiftStatus();
        }
        var recompense = Recompense.GetFirstRecompenseAvailable()
            ?? throw new InvalidOperationException("There is no reward left to put in a gift.");
        var gift = new Gift
        {
            status = giftStatus,
            slot_index = GetAvailableSlot(),
            task_id = task.id,
            recompense_id = recompense.id,
        };
        RowMapper.Insert(gift);
        recompense.status = Recompense.UNREDEEMED_AND_ASIGNED_STATUS;
        Recompense.UpdateRecompense(recompense);
        Load(gift);
        return gift;
    }

    /// <summary>Ready to unlock when no gift is unlocking, locked otherwise.</summary>
    public static int GetNewGiftStatus() => IsUnlockingGift() ? LOCKED_STATUS : READY_TO_UNLOCK_STATUS;

    /// <summary>The lowest slot no gift occupies (hidden ones included), or −1.</summary>
    public static int GetAvailableSlot()
    {
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (RowMapper.QueryFirst<Gift>("SELECT * FROM gifts WHERE slot_index = ? LIMIT 1", slot) is null)
            {
                return slot;
            }
        }
        return -1;
    }

    /// <summary>Now plus the waiting time of the gift's task (which must be loaded).</summary>
    public static DateTime GetUnlockTime(Gift gift)
    {
        var wait = gift.task?.time_to_unlock_gift
            ?? throw new InvalidOperationException("The gift's task is not loaded.");
        return DbClock.Now + TimeSpan.Parse(wait, CultureInfo.InvariantCulture);
    }

    public static bool IsUnlockingGift() =>
        RowMapper.QueryFirst<Gift>("SELECT * FROM gifts WHERE status = ? LIMIT 1", UNLOCKING_STATUS) is not null;

    public static Gift? GetGiftByTaskId(int taskId) =>
        RowMapper.QueryFirst<Gift>("SELECT * FROM gifts WHERE task_id = ? ORDER BY id LIMIT 1", taskId);

    private static void Load(Gift gift)
    {
        gift.task = Task.GetTaskById(gift.task_id)
            ?? throw new InvalidOperationException("The gift's task " + gift.task_id.ToString(CultureInfo.InvariantCulture) + " does not exist.");
        gift.recompense = Recompense.GetRecompenseById(gift.recompense_id)
            ?? throw new InvalidOperationException("The gift's reward " + gift.recompense_id.ToString(CultureInfo.InvariantCulture) + " does not exist.");
    }
}
