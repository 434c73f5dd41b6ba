namespace Velmora.DB.Models.Rewards;

/// <summary>A reward that a gift contains; the catalogue elements whose recompense_id names it are its content.</summary>
[Table("recompenses")]
public class Recompense
{
    public const int UNREDEEMED_AND_UNASIGNED_STATUS = 0;
    public const int UNREDEEMED_AND_ASIGNED_STATUS = 1;
    public const int REDEEMED_STATUS = 2;

    [AutoIncrementKey]
    public int id { get; set; }
    public int status { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    [NotStored]
    public string? remainingTimeExtendedString { get; set; }

    [NotStored]
    public string? remainingTimeHoursString { get; set; }

    public static List<Recompense> GetAllRecompenses() => RowMapper.Query<Recompense>("SELECT * FROM recompenses ORDER BY id");

    public static Recompense? GetRecompenseById(int recompenseId) =>
        RowMapper.QueryFirst<Recompense>("SELECT * FROM recompenses WHERE id = ? ORDER BY id LIMIT 1", recompenseId);

    public static List<int> GetRedeemedRecompensesIds() =>
        RowMapper.Query<Recompense>("SELECT * FROM recompenses WHERE status = ? ORDER BY id", REDEEMED_STATUS).Select(r => r.id).ToList();

    /// <summary>The first reward not given to any gift yet, or none.</summary>
    public static Recompense? GetFirstRecompenseAvailable() =>
        RowMapper.QueryFirst<Recompense>("SELECT * FROM recompenses WHERE status = ? ORDER BY id LIMIT 1", UNREDEEMED_AND_UNASIGNED_STATUS);

    /// <summary>Writes the reward as it is held; its stamps are left as they are.</summary>
    public static Recompense UpdateRecompense(Recompense recompense)
    {
        RowMapper.Update(recompense);
        return recompense;
    }
}
