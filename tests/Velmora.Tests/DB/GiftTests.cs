/*
 * Checks how gifts draw on tasks and rewards: which slot, reward and status a new gift gets, when
 * it unlocks, and which updates change a time stamp. WithTasksAndRewards opens a database with
 * four tasks and a chosen number of free rewards. GiftRow then writes gifts straight into the
 * table, so a test can set up slots and statuses that Gift.CreateGift would pick itself. Slot and
 * status are worked out from the gifts already stored, so those rows must be in place before the
 * call under test.
 */
using Velmora.DB;
using Velmora.DB.Models.Rewards;
using TaskRow = Velmora.DB.Models.Rewards.Task;

namespace Velmora.Tests.DB;

public class GiftTests
{
    /// <summary>
    /// The tests address tasks by insertion order, ids 1 to 4, so new tasks belong at the end. The
    /// caller owns the returned database and must dispose it.
    /// </summary>
    private static TestDatabase WithTasksAndRewards(int rewards = 3)
    {
        var t = new TestDatabase();
        RowMapper.Execute(t.Db, "INSERT INTO tasks (description, type, status, time_to_unlock_gift) VALUES ('Bienvenida', 1, 0, '00:00:03'), ('Guardar una creacion', 1, 0, '00:30:00'), ('Abrir una inspiracion', 1, 0, '06:00:00'), ('Regresar a la app 1', 2, 0, '00:00:03')");
        for (var i = 0; i < rewards; i++)
        {
            RowMapper.Execute(t.Db, "INSERT INTO recompenses (status) VALUES (0)");
        }
        return t;
    }

    /// <summary>
    /// Points at task 1 and reward 1, so at least one reward must exist. The status of that reward
    /// is not touched, which leaves it free for CreateGift.
    /// </summary>
    private static void GiftRow(TestDatabase t, int status, int slot) =>
        RowMapper.Execute(t.Db, "INSERT INTO gifts (status, slot_index, task_id, recompense_id) VALUES (?, ?, 1, 1)", status, slot);

    [Fact]
    public void A_new_gift_takes_the_first_free_reward_and_the_lowest_free_slot()
    {
        using var t = WithTasksAndRewards();
        // A hidden gift still holds its slot. With 0 and 2 taken the new gift gets 1, and the next
        // free slot is then 3.
        GiftRow(t, Gift.UNLOCKING_BUT_HIDE_STATUS, 0);
        GiftRow(t, Gift.LOCKED_STATUS, 2);
        // Status 2 marks reward 1 as redeemed, so the new gift has to take reward 2.
        RowMapper.Execute(t.Db, "UPDATE recompenses SET status = 2 WHERE id = 1");

        // Passing -1 leaves the choice of status to CreateGift.
        var gift = Gift.CreateGift(TaskRow.GetTaskById(2)!, -1);

        Assert.Equal((1, 1, 2, 2), (gift.slot_index, gift.status, gift.recompense_id, gift.task_id));
        Assert.Equal(Recompense.UNREDEEMED_AND_ASIGNED_STATUS, Recompense.GetRecompenseById(2)!.status);
        // This is the default DateTime written as text: no unlock time has been set yet.
        Assert.Equal("0001-01-01 00:00:00", t.Raw("gifts", "unlock_gift_at", gift.id));
        Assert.Equal("Guardar una creacion", gift.task!.description);
        Assert.Equal(3, Gift.GetAvailableSlot());
        Assert.Equal([1], Recompense.GetRedeemedRecompensesIds());
    }

    [Fact]
    public void Without_a_free_reward_no_gift_is_stored_and_with_every_slot_taken_the_slot_is_minus_one()
    {
        using var t = WithTasksAndRewards(rewards: 1);
        for (var slot = 0; slot < 4; slot++)
        {
            GiftRow(t, Gift.LOCKED_STATUS, slot);
        }
        Assert.Equal(-1, Gift.GetAvailableSlot());
        // The four slots 0 to 3 are full, yet the gift is stored with slot -1 and uses up the only
        // reward. The next call therefore throws, and the count stays at 4 + 1 = 5.
        Assert.Equal(-1, Gift.CreateGift(TaskRow.GetTaskById(1)!, Gift.TO_OPEN_STATUS).slot_index);

        Assert.Throws<InvalidOperationException>(() => Gift.CreateGift(TaskRow.GetTaskById(1)!, Gift.LOCKED_STATUS));
        Assert.Equal(5, t.Count("SELECT COUNT(*) FROM gifts"));
    }

    [Fact]
    public void The_new_status_and_the_list_depend_on_the_gifts_that_are_unlocking_or_hidden()
    {
        using var t = WithTasksAndRewards();
        Assert.Equal(Gift.READY_TO_UNLOCK_STATUS, Gift.GetNewGiftStatus());
        GiftRow(t, Gift.UNLOCKING_STATUS, 0);
        GiftRow(t, Gift.UNLOCKING_BUT_HIDE_STATUS, 1);
        GiftRow(t, Gift.TO_OPEN_STATUS, 2);

        Assert.Equal(Gift.LOCKED_STATUS, Gift.GetNewGiftStatus());
        // The hidden gift is missing from the list, although its row exists.
        Assert.Equal([Gift.UNLOCKING_STATUS, Gift.TO_OPEN_STATUS], Gift.GetAllGifts().Select(g => g.status));
        Assert.All(Gift.GetAllGifts(), g => Assert.NotNull(g.recompense));
        Assert.Equal(1, Gift.GetGiftByTaskId(1)!.id);
        Assert.Null(Gift.GetGiftByTaskId(3));
    }

    /// <summary>
    /// The minutes follow from the task texts: 00:30:00 is 30 and 06:00:00 is 360.
    /// </summary>
    [Theory]
    [InlineData(2, 30)]
    [InlineData(3, 360)]
    public void A_gift_unlocks_its_task_s_wait_after_now(int taskId, int minutes)
    {
        using var t = WithTasksAndRewards();
        var gift = new Gift { task = TaskRow.GetTaskById(taskId) };
        Assert.Equal(TestDatabase.Now.AddMinutes(minutes), Gift.GetUnlockTime(gift));
        // A wait that cannot be parsed raises an error instead of counting as zero.
        gift.task!.time_to_unlock_gift = "soon";
        Assert.Throws<FormatException>(() => Gift.GetUnlockTime(gift));
    }

    [Fact]
    public void Updating_a_task_stamps_it_while_gifts_and_rewards_keep_their_stamps()
    {
        using var t = WithTasksAndRewards();
        GiftRow(t, Gift.LOCKED_STATUS, 0);
        var task = TaskRow.GetTaskById(3)!;
        task.status = TaskRow.COMPLETED_STATUS;
        TaskRow.UpdateTask(task);
        var gift = Gift.GetAllGifts().Single();
        // Taken before the update, so the later comparison shows that UpdateGift leaves updated_at
        // alone.
        var stamped = t.Raw("gifts", "updated_at", gift.id);
        gift.status = Gift.UNLOCKING_STATUS;
        Gift.UpdateGift(gift);
        var reward = Recompense.GetAllRecompenses()[0];
        Recompense.UpdateRecompense(reward);

        Assert.Equal("2025-03-01 14:30:15", t.Raw("tasks", "updated_at", 3));
        Assert.Equal(stamped, t.Raw("gifts", "updated_at", gift.id));
        Assert.Equal(["Bienvenida", "Guardar una creacion", "Abrir una inspiracion"], TaskRow.GetAllTasksByType(TaskRow.FEATURES_TYPE).Select(x => x.description));
        // Saving the reward unchanged keeps it available, so it is still the first one offered.
        Assert.Equal(reward.id, Recompense.GetFirstRecompenseAvailable()!.id);
        Gift.DeleteGift(gift);
        Assert.Empty(Gift.GetAllGifts());
    }
}
