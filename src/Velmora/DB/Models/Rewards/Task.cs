namespace Velmora.DB.Models.Rewards;

/// <summary>A task the user can complete to earn a gift.</summary>
[Table("tasks")]
public class Task
{
    public const int WELCOME_TASK_ID = 1;
    public const int FEATURES_TYPE = 1;
    public const int COMEBACK_TYPE = 2;
    public const int UNCOMPLETED_UNACTIVE_STATUS = 0;
    public const int UNCOMPLETED_ACTIVE_STATUS = 1;
    public const int COMPLETED_STATUS = 2;

    [AutoIncrementKey]
    public int id { get; set; }
    public string? description { get; set; }
    public int type { get; set; }
    public int status { get; set; }
    /// <summary>The wait before the gift opens, as hours, minutes and seconds ("00:30:00").</summary>
    public string? time_to_unlock_gift { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    [NotStored]
    public string? remainingTimeExtendedString { get; set; }

    [NotStored]
    public string? remainingTimeHoursString { get; set; }

    public static List<Task> GetAllTasksByType(int type) => RowMapper.Query<Task>("SELECT * FROM tasks WHERE type = ? ORDER BY id", type);

    public static Task? GetTaskById(int taskId) => RowMapper.QueryFirst<Task>("SELECT * FROM tasks WHERE id = ? ORDER BY id LIMIT 1", taskId);

    /// <summary>Stamps the task with the current time and writes it.</summary>
    public static Task UpdateTask(Task task)
    {
        task.updated_at = DbClock.Now;
        RowMapper.Update(task);
        return task;
    }
}
