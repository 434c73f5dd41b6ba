using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>
/// Maps row types onto their tables. Every stored member is written on insert and update, date-times
/// as "yyyy-MM-dd HH:mm:ss" text (an unset one as "0001-01-01 00:00:00"), floats widened from single
/// precision; text and date-time columns are read through SQLite's text form, because the declared
/// types STRING, TIME and DATETIME have numeric affinity. Values are always bound, never pasted;
/// a "?" in a query's text is a positional parameter.
/// </summary>
public static class RowMapper
{
    /// <summary>The text form of stored date-times.</summary>
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly ConcurrentDictionary<Type, RowShape> Shapes = new();

    /// <summary>Inserts the row; an auto-increment key is set from the new row id.</summary>
    public static void Insert<T>(T row) where T : class => Insert(SharedConnection.Current, row);

    /// <summary>Inserts the row on the given connection; an auto-increment key is set from the new row id.</summary>
    public static void Insert<T>(SqliteConnection db, T row) where T : class
    {
        var shape = ShapeOf(typeof(T));
        using var command = db.CreateCommand();
        command.CommandText = shape.InsertSql;
        var i = 0;
        foreach (var column in shape.InsertColumns)
        {
            command.Parameters.AddWithValue("@c" + i.ToString(CultureInfo.InvariantCulture), ToDbValue(column.GetValue(row)));
            i++;
        }
        command.ExecuteNonQuery();
        shape.Key?.SetValue(row, LastInsertId(db));
    }

    /// <summary>
    /// Inserts the rows in order through one prepared statement (the same effect as one insert per row);
    /// auto-increment keys are set from the new row ids.
    /// </summary>
    public static void InsertAll<T>(SqliteConnection db, IEnumerable<T> rows) where T : class
    {
        var shape = ShapeOf(typeof(T));
        using var command = db.CreateCommand();
        command.CommandText = shape.InsertSql;
        var parameters = new SqliteParameter[shape.InsertColumns.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            parameters[i] = command.Parameters.Add(new SqliteParameter("@c" + i.ToString(CultureInfo.InvariantCulture), DBNull.Value));
        }
        foreach (var row in rows)
        {
            for (var i = 0; i < parameters.Length; i++)
            {
                parameters[i].Value = ToDbValue(shape.InsertColumns[i].GetValue(row));
            }
            command.ExecuteNonQuery();
            shape.Key?.SetValue(row, LastInsertId(db));
        }
    }

    /// <summary>Writes every stored member except the key, by the row's id; the number of changed rows.</summary>
    public static int Update<T>(T row) where T : class => Update(SharedConnection.Current, row);

    /// <summary>Writes every stored member except the key, by the row's id; the number of changed rows.</summary>
    public static int Update<T>(SqliteConnection db, T row) where T : class
    {
        var shape = ShapeOf(typeof(T));
        var key = shape.RequireKey();
        using var command = db.CreateCommand();
        command.CommandText = shape.UpdateSql;
        var i = 0;
        foreach (var column in shape.InsertColumns)
        {
            command.Parameters.AddWithValue("@c" + i.ToString(CultureInfo.InvariantCulture), ToDbValue(column.GetValue(row)));
            i++;
        }
        command.Parameters.AddWithValue("@key", ToDbValue(key.GetValue(row)));
        return command.ExecuteNonQuery();
    }

    /// <summary>Deletes the row by its id; the number of deleted rows.</summary>
    public static int Delete<T>(T row) where T : class => Delete(SharedConnection.Current, row);

    /// <summary>Deletes the row by its id; the number of deleted rows.</summary>
    public static int Delete<T>(SqliteConnection db, T row) where T : class
    {
        var shape = ShapeOf(typeof(T));
        var key = shape.RequireKey();
        using var command = db.CreateCommand();
        command.CommandText = "DELETE FROM " + shape.Table + " WHERE id = @key";
        command.Parameters.AddWithValue("@key", ToDbValue(key.GetValue(row)));
        return command.ExecuteNonQuery();
    }

    /// <summary>The row with that id, or none.</summary>
    public static T? Find<T>(int id) where T : class, new() => Find<T>(SharedConnection.Current, id);

    /// <summary>The row with that id, or none.</summary>
    public static T? Find<T>(SqliteConnection db, int id) where T : class, new() =>
        QueryFirst<T>(db, "SELECT * FROM " + ShapeOf(typeof(T)).Table + " WHERE id = ?", id);

    /// <summary>Runs a query and maps its rows onto the row type, in the order the query gives.</summary>
    public static List<T> Query<T>(string sql, params object?[] args) where T : new() =>
        Query<T>(SharedConnection.Current, sql, args);

    /// <summary>Runs a query and maps its rows onto the row type, in the order the query gives.</summary>
    public static List<T> Query<T>(SqliteConnection db, string sql, params object?[] args) where T : new()
    {
        var shape = ShapeOf(typeof(T));
        using var command = Prepare(db, sql, args);
        using var reader = command.ExecuteReader();
        var columns = new RowColumn?[reader.FieldCount];
        for (var i = 0; i < columns.Length; i++)
        {
            columns[i] = shape.ByName.GetValueOrDefault(reader.GetName(i));
        }
        var rows = new List<T>();
        while (reader.Read())
        {
            var row = new T();
            for (var i = 0; i < columns.Length; i++)
            {
                columns[i]?.Read(reader, i, row);
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The first row of a query, or none.</summary>
    public static T? QueryFirst<T>(string sql, params object?[] args) where T : class, new() =>
        QueryFirst<T>(SharedConnection.Current, sql, args);

    /// <summary>The first row of a query, or none.</summary>
    public static T? QueryFirst<T>(SqliteConnection db, string sql, params object?[] args) where T : class, new() =>
        Query<T>(db, sql, args).FirstOrDefault();

    /// <summary>Executes a statement; the number of changed rows.</summary>
    public static int Execute(string sql, params object?[] args) => Execute(SharedConnection.Current, sql, args);

    /// <summary>Executes a statement; the number of changed rows.</summary>
    public static int Execute(SqliteConnection db, string sql, params object?[] args)
    {
        using var command = Prepare(db, sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row of a query, or none.</summary>
    public static object? Scalar(SqliteConnection db, string sql, params object?[] args)
    {
        using var command = Prepare(db, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>The table a row type is stored in.</summary>
    public static string TableOf<T>() => ShapeOf(typeof(T)).Table;

    /// <summary>The stored text of a date-time.</summary>
    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date-time leniently; text that is no date-time gives the smallest date-time.</summary>
    public static DateTime ParseDateTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var value)
            ? value
            : DateTime.MinValue;

    /// <summary>The value bound for a member value: integers as INTEGER, floats widened to REAL, date-times as text.</summary>
    public static object ToDbValue(object? value) => value switch
    {
        null => DBNull.Value,
        int i => (long)i,
        long l => l,
        float f => (double)f,
        double d => d,
        bool b => b ? 1L : 0L,
        string s => s,
        DateTime t => FormatDateTime(t),
        _ => throw new NotSupportedException("No column form for values of type " + value.GetType().Name + "."),
    };

    /// <summary>The row id of the connection's latest insert.</summary>
    private static int LastInsertId(SqliteConnection db) => checked((int)SQLitePCL.raw.sqlite3_last_insert_rowid(db.Handle));

    private static SqliteCommand Prepare(SqliteConnection db, string sql, object?[] args)
    {
        var command = db.CreateCommand();
        command.CommandText = NamePositionalParameters(sql, args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            command.Parameters.AddWithValue("@p" + i.ToString(CultureInfo.InvariantCulture), ToDbValue(args[i]));
        }
        return command;
    }

    /// <summary>Turns each "?" outside literals and quoted names into @p0, @p1, ... in order.</summary>
    internal static string NamePositionalParameters(string sql, int expected)
    {
        if (expected == 0 && !sql.Contains('?'))
        {
            return sql;
        }
        var text = new StringBuilder(sql.Length + 8);
        var index = 0;
        var quote = '\0';
        foreach (var c in sql)
        {
            if (quote != '\0')
            {
                if (c == quote)
                {
                    quote = '\0';
                }
                text.Append(c);
            }
            else if (c is '\'' or '"' or '`')
            {
                quote = c;
                text.Append(c);
            }
            else if (c == '[')
            {
                quote = ']';
                text.Append(c);
            }
            else if (c == '?')
            {
                text.Append("@p").Append(index.ToString(CultureInfo.InvariantCulture));
                index++;
            }
            else
            {
                text.Append(c);
            }
        }
        if (index != expected)
        {
            throw new ArgumentException("The query has " + index.ToString(CultureInfo.InvariantCulture)
                + " parameters but " + expected.ToString(CultureInfo.InvariantCulture) + " values were given.");
        }
        return text.ToString();
    }

    private static RowShape ShapeOf(Type type) => Shapes.GetOrAdd(type, t => new RowShape(t));

    private sealed class RowShape
    {
        public RowShape(Type type)
        {
            Table = type.GetCustomAttribute<TableAttribute>()?.Name ?? type.Name;
            var columns = new List<RowColumn>();
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0
                    || property.IsDefined(typeof(NotStoredAttribute)))
                {
                    continue;
                }
                var column = new RowColumn(property);
                columns.Add(column);
                if (property.IsDefined(typeof(AutoIncrementKeyAttribute)))
                {
                    Key = column;
                }
            }
            Columns = columns;
            ByName = columns.ToDictionary(c => c.Name, StringComparer.OrdinalIgnoreCase);
            InsertColumns = columns.Where(c => c != Key).ToArray();
            var names = InsertColumns.Select(c => "\"" + c.Name + "\"").ToArray();
            var values = InsertColumns.Select((_, i) => "@c" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
            InsertSql = "INSERT INTO " + Table + " (" + string.Join(", ", names) + ") VALUES (" + string.Join(", ", values) + ")";
            UpdateSql = "UPDATE " + Table + " SET "
                + string.Join(", ", names.Select((n, i) => n + " = " + values[i])) + " WHERE id = @key";
        }

        public string Table { get; }
        public IReadOnlyList<RowColumn> Columns { get; }
        public IReadOnlyList<RowColumn> InsertColumns { get; }
        public Dictionary<string, RowColumn> ByName { get; }
        public RowColumn? Key { get; }
        public string InsertSql { get; }
        public string UpdateSql { get; }

        public RowColumn RequireKey() =>
            Key ?? throw new InvalidOperationException("Rows of " + Table + " are never updated or deleted through the row type.");
    }

    private sealed class RowColumn
    {
        private readonly Type type;
        private readonly Func<object, object?> getter;
        private readonly Action<object, object?> setter;

        public RowColumn(PropertyInfo property)
        {
            type = property.PropertyType;
            Name = property.Name;
            var row = Expression.Parameter(typeof(object), "row");
            var value = Expression.Parameter(typeof(object), "value");
            var typed = Expression.Convert(row, property.DeclaringType!);
            getter = Expression.Lambda<Func<object, object?>>(
                Expression.Convert(Expression.Property(typed, property), typeof(object)), row).Compile();
            setter = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(Expression.Property(typed, property), Expression.Convert(value, type)), row, value).Compile();
        }

        public string Name { get; }

        public object? GetValue(object row) => getter(row);

        public void SetValue(object row, object? value) => setter(row, value);

        public void Read(SqliteDataReader reader, int ordinal, object row)
        {
            if (reader.IsDBNull(ordinal))
            {
                setter(row, NullValue());
                return;
            }
            object value;
            if (type == typeof(int) || type == typeof(int?))
            {
                value = (int)reader.GetInt64(ordinal);
            }
            else if (type == typeof(long) || type == typeof(long?))
            {
                value = reader.GetInt64(ordinal);
            }
            else if (type == typeof(float) || type == typeof(float?))
            {
                value = (float)reader.GetDouble(ordinal);
            }
            else if (type == typeof(double) || type == typeof(double?))
            {
                value = reader.GetDouble(ordinal);
            }
            else if (type == typeof(bool) || type == typeof(bool?))
            {
                value = reader.GetInt64(ordinal) != 0;
            }
            else if (type == typeof(string))
            {
                value = reader.GetString(ordinal);
            }
            else if (type == typeof(DateTime) || type == typeof(DateTime?))
            {
                value = ParseDateTime(reader.GetString(ordinal));
            }
            else
            {
                throw new NotSupportedException("No member form for column " + Name + " of type " + type.Name + ".");
            }
            setter(row, value);
        }

        private object? NullValue()
        {
            if (type == typeof(DateTime))
            {
                return DateTime.MinValue;
            }
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        }
    }
}
