using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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
    private static readonly string[] KeyNames = ["@key"];
    private static readonly Lock PositionalNamesGate = new();
    private static string[][] positionalNames = [[]];

    /// <summary>Inserts the row; an auto-increment key is set from the new row id.</summary>
    public static void Insert<T>(T row) where T : class => Insert(SharedConnection.Current, row);

    /// <summary>Inserts the row on the given connection; an auto-increment key is set from the new row id.</summary>
    public static void Insert<T>(SqliteConnection db, T row) where T : class
    {
        var shape = ShapeOf(typeof(T));
        var command = CommandCache.Rent(db, shape.InsertSql, shape.InsertNames);
        try
        {
            BindColumns(command, shape, row);
            command.Command.ExecuteNonQuery();
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
        CommandCache.Return(command);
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
        var command = CommandCache.Rent(db, shape.UpdateSql, shape.UpdateNames);
        try
        {
            BindColumns(command, shape, row);
            command.Parameters[^1].Value = ToDbValue(key.GetValue(row));
            var changed = command.Command.ExecuteNonQuery();
            CommandCache.Return(command);
            return changed;
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
    }

    /// <summary>Deletes the row by its id; the number of deleted rows.</summary>
    public static int Delete<T>(T row) where T : class => Delete(SharedConnection.Current, row);

    /// <summary>Deletes the row by its id; the number of deleted rows.</summary>
    public static int Delete<T>(SqliteConnection db, T row) where T : class
    {
        var shape = ShapeOf(typeof(T));
        var key = shape.RequireKey();
        var command = CommandCache.Rent(db, shape.DeleteSql, KeyNames);
        try
        {
            command.Parameters[0].Value = ToDbValue(key.GetValue(row));
            var changed = command.Command.ExecuteNonQuery();
            CommandCache.Return(command);
            return changed;
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
    }

    /// <summary>The row with that id, or none.</summary>
    public static T? Find<T>(int id) where T : class, new() => Find<T>(SharedConnection.Current, id);

    /// <summary>The row with that id, or none.</summary>
    public static T? Find<T>(SqliteConnection db, int id) where T : class, new() =>
        QueryFirst<T>(db, ShapeOf(typeof(T)).FindSql, id);

    /// <summary>Runs a query and maps its rows onto the row type, in the order the query gives.</summary>
    public static List<T> Query<T>(string sql, params object?[] args) where T : new() =>
        Query<T>(SharedConnection.Current, sql, args);

    /// <summary>Runs a query and maps its rows onto the row type, in the order the query gives.</summary>
    public static List<T> Query<T>(SqliteConnection db, string sql, params object?[] args) where T : new() =>
        Run(db, sql, args, static command => ReadRows<T>(command));

    /// <summary>The first row of a query, or none.</summary>
    public static T? QueryFirst<T>(string sql, params object?[] args) where T : class, new() =>
        QueryFirst<T>(SharedConnection.Current, sql, args);

    /// <summary>The first row of a query, or none.</summary>
    public static T? QueryFirst<T>(SqliteConnection db, string sql, params object?[] args) where T : class, new() =>
        Query<T>(db, sql, args).FirstOrDefault();

    /// <summary>Executes a statement; the number of changed rows.</summary>
    public static int Execute(string sql, params object?[] args) => Execute(SharedConnection.Current, sql, args);

    /// <summary>Executes a statement; the number of changed rows.</summary>
    public static int Execute(SqliteConnection db, string sql, params object?[] args) =>
        Run(db, sql, args, static command => command.Command.ExecuteNonQuery());

    /// <summary>The first column of the first row of a query, or none.</summary>
    public static object? Scalar(SqliteConnection db, string sql, params object?[] args)
    {
        var value = Run(db, sql, args, static command => command.Command.ExecuteScalar());
        return value is DBNull ? null : value;
    }

    /// <summary>The table a row type is stored in.</summary>
    public static string TableOf<T>() => ShapeOf(typeof(T)).Table;

    /// <summary>The stored text of a date-time.</summary>
    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date-time leniently; text that is no date-time gives the smallest date-time.</summary>
    public static DateTime ParseDateTime(string? text)
    {
        if (TryParseStored(text, out var stored))
        {
            return stored;
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var value)
            ? value
            : DateTime.MinValue;
    }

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

    /// <summary>
    /// Reads text in exactly the stored form "yyyy-MM-dd HH:mm:ss" digit by digit, which is what nearly every row
    /// holds; anything else (or an impossible date) is left to the lenient parser, which reads this form the same way.
    /// </summary>
    private static bool TryParseStored(string? text, out DateTime value)
    {
        value = default;
        if (text is not { Length: 19 } || text[4] != '-' || text[7] != '-' || text[10] != ' ' || text[13] != ':' || text[16] != ':')
        {
            return false;
        }
        if (!Digits(text, 0, 4, out var year) || !Digits(text, 5, 2, out var month) || !Digits(text, 8, 2, out var day)
            || !Digits(text, 11, 2, out var hour) || !Digits(text, 14, 2, out var minute) || !Digits(text, 17, 2, out var second))
        {
            return false;
        }
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
        {
            return false;
        }
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        return true;
    }

    private static bool Digits(string text, int start, int length, out int number)
    {
        number = 0;
        for (var i = start; i < start + length; i++)
        {
            var digit = text[i] - '0';
            if (digit is < 0 or > 9)
            {
                return false;
            }
            number = number * 10 + digit;
        }
        return true;
    }

    /// <summary>The row id of the connection's latest insert.</summary>
    private static int LastInsertId(SqliteConnection db) => checked((int)raw.sqlite3_last_insert_rowid(db.Handle));

    /// <summary>Runs the SQL on a lent command with the values bound in order, giving the command back afterwards.</summary>
    private static TResult Run<TResult>(SqliteConnection db, string sql, object?[] args, Func<CachedCommand, TResult> execute)
    {
        var named = NamedSql.For(sql, args.Length);
        var command = CommandCache.Rent(db, named.Text, PositionalNames(args.Length));
        TResult result;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                command.Parameters[i].Value = ToDbValue(args[i]);
            }
            result = execute(command);
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
        CommandCache.Return(command);
        return result;
    }

    private static void BindColumns(CachedCommand command, RowShape shape, object row)
    {
        var columns = shape.InsertColumns;
        for (var i = 0; i < columns.Count; i++)
        {
            command.Parameters[i].Value = ToDbValue(columns[i].GetValue(row));
        }
    }

    private static List<T> ReadRows<T>(CachedCommand command) where T : new()
    {
        var shape = ShapeOf(typeof(T));
        using var reader = command.Command.ExecuteReader();
        var rows = new List<T>();
        if (typeof(T).IsValueType)
        {
            ReadBoxedRows(shape, reader, rows);
            return rows;
        }
        var layout = LayoutOf<T>(shape, command, reader);
        while (reader.Read())
        {
            rows.Add(layout.Read(reader));
        }
        return rows;
    }

    /// <summary>
    /// The row the reader of <paramref name="command"/> stands on, mapped by column name onto the row type; columns
    /// that name no member are left out, so a statement can carry other columns beside the row's own.
    /// </summary>
    internal static T ReadCurrentRow<T>(CachedCommand command, SqliteDataReader reader) where T : class, new() =>
        LayoutOf<T>(ShapeOf(typeof(T)), command, reader).Read(reader);

    private static RowLayout<T> LayoutOf<T>(RowShape shape, CachedCommand command, SqliteDataReader reader) where T : new()
    {
        var layout = command.RememberedLayout<RowLayout<T>>(reader);
        if (layout is null || layout.FieldCount != reader.FieldCount)
        {
            var names = new string[reader.FieldCount];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = reader.GetName(i);
            }
            layout = shape.LayoutFor<T>(names);
            command.RememberLayout(reader, layout);
        }
        return layout;
    }

    /// <summary>Value-type rows keep the member-by-member path, which works on a boxed copy.</summary>
    private static void ReadBoxedRows<T>(RowShape shape, SqliteDataReader reader, List<T> rows) where T : new()
    {
        var columns = new RowColumn?[reader.FieldCount];
        for (var i = 0; i < columns.Length; i++)
        {
            columns[i] = shape.ByName.GetValueOrDefault(reader.GetName(i));
        }
        while (reader.Read())
        {
            var row = new T();
            for (var i = 0; i < columns.Length; i++)
            {
                columns[i]?.Read(reader, i, row);
            }
            rows.Add(row);
        }
    }

    /// <summary>The parameter names @p0, @p1, ... of a query with that many values, made once per count.</summary>
    private static string[] PositionalNames(int count)
    {
        var known = Volatile.Read(ref positionalNames);
        if (count < known.Length)
        {
            return known[count];
        }
        lock (PositionalNamesGate)
        {
            known = positionalNames;
            if (count >= known.Length)
            {
                var grown = new string[Math.Max(count + 1, known.Length * 2)][];
                Array.Copy(known, grown, known.Length);
                for (var n = known.Length; n < grown.Length; n++)
                {
                    grown[n] = Enumerable.Range(0, n).Select(i => "@p" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
                }
                Volatile.Write(ref positionalNames, grown);
                known = grown;
            }
            return known[count];
        }
    }

    /// <summary>Turns each "?" outside literals and quoted names into @p0, @p1, ... in order.</summary>
    internal static string NamePositionalParameters(string sql, int expected) => NamedSql.For(sql, expected).Text;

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
            DeleteSql = "DELETE FROM " + Table + " WHERE id = @key";
            FindSql = "SELECT * FROM " + Table + " WHERE id = ?";
            InsertNames = values;
            UpdateNames = [.. values, "@key"];
        }

        public string Table { get; }
        public IReadOnlyList<RowColumn> Columns { get; }
        public IReadOnlyList<RowColumn> InsertColumns { get; }
        public Dictionary<string, RowColumn> ByName { get; }
        public RowColumn? Key { get; }
        public string InsertSql { get; }
        public string UpdateSql { get; }
        public string DeleteSql { get; }
        public string FindSql { get; }
        public string[] InsertNames { get; }
        public string[] UpdateNames { get; }

        public RowColumn RequireKey() =>
            Key ?? throw new InvalidOperationException("Rows of " + Table + " are never updated or deleted through the row type.");

        /// <summary>The compiled reader of rows with these result columns, made once per set of names.</summary>
        public RowLayout<T> LayoutFor<T>(string[] names) where T : new()
        {
            foreach (var known in layouts)
            {
                if (known is RowLayout<T> layout && layout.Matches(names))
                {
                    return layout;
                }
            }
            lock (layoutGate)
            {
                foreach (var known in layouts)
                {
                    if (known is RowLayout<T> layout && layout.Matches(names))
                    {
                        return layout;
                    }
                }
                var made = new RowLayout<T>(names, names.Select(n => ByName.GetValueOrDefault(n)).ToArray());
                layouts = [.. layouts, made];
                return made;
            }
        }

        private readonly Lock layoutGate = new();
        private object[] layouts = [];
    }

    /// <summary>Reads whole rows of one result shape through one compiled delegate: no per-column look-ups or boxing.</summary>
    private sealed class RowLayout<T> where T : new()
    {
        private readonly string[] names;
        private readonly Func<SqliteDataReader, sqlite3_stmt, T> read;

        public RowLayout(string[] names, RowColumn?[] columns)
        {
            this.names = names;
            var reader = Expression.Parameter(typeof(SqliteDataReader), "reader");
            var statement = Expression.Parameter(typeof(sqlite3_stmt), "statement");
            var row = Expression.Variable(typeof(T), "row");
            var body = new List<Expression> { Expression.Assign(row, Expression.New(typeof(T))) };
            for (var i = 0; i < columns.Length; i++)
            {
                // Later columns of the same name win, as when each column is read in turn.
                if (columns[i] is { } column)
                {
                    body.Add(column.ReadExpression(reader, statement, i, row));
                }
            }
            body.Add(row);
            read = Expression.Lambda<Func<SqliteDataReader, sqlite3_stmt, T>>(Expression.Block([row], body), reader, statement).Compile();
        }

        public int FieldCount => names.Length;

        public bool Matches(string[] other) => names.AsSpan().SequenceEqual(other);

        public T Read(SqliteDataReader reader) => read(reader, reader.Handle!);
    }

    private sealed class RowColumn
    {
        private readonly Type type;
        private readonly Func<object, object?> getter;
        private readonly Action<object, object?> setter;

        private readonly PropertyInfo property;

        public RowColumn(PropertyInfo property)
        {
            this.property = property;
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

        /// <summary>
        /// The assignment of the column at <paramref name="ordinal"/> to the member, with the same conversions as
        /// <see cref="Read"/> but straight from the statement (the reader's typed getters ask SQLite for the
        /// column's type a second time); a member type without a column form keeps going through
        /// <see cref="Read"/>, which fails on a value as before.
        /// </summary>
        public Expression ReadExpression(ParameterExpression reader, ParameterExpression statement, int ordinal, ParameterExpression row)
        {
            var at = Expression.Constant(ordinal);
            var plain = Nullable.GetUnderlyingType(type) ?? type;
            Expression? value = null;
            if (plain == typeof(int))
            {
                value = Expression.Convert(Column(statement, nameof(raw.sqlite3_column_int64), at), typeof(int));
            }
            else if (plain == typeof(long))
            {
                value = Column(statement, nameof(raw.sqlite3_column_int64), at);
            }
            else if (plain == typeof(float))
            {
                value = Expression.Convert(Column(statement, nameof(raw.sqlite3_column_double), at), typeof(float));
            }
            else if (plain == typeof(double))
            {
                value = Column(statement, nameof(raw.sqlite3_column_double), at);
            }
            else if (plain == typeof(bool))
            {
                value = Expression.NotEqual(Column(statement, nameof(raw.sqlite3_column_int64), at), Expression.Constant(0L));
            }
            else if (plain == typeof(string))
            {
                value = Text(statement, at);
            }
            else if (plain == typeof(DateTime))
            {
                value = Expression.Call(typeof(RowMapper).GetMethod(nameof(ParseDateTime))!, Text(statement, at));
            }
            if (value is null)
            {
                return Expression.Call(Expression.Constant(this), typeof(RowColumn).GetMethod(nameof(Read))!,
                    reader, at, Expression.Convert(row, typeof(object)));
            }
            if (plain == type)
            {
                // SQLite reads a NULL as 0, 0.0 or no text, which is already what a member without a null takes
                // (no text is the smallest date-time), so only nullable members need to ask for the column's type.
                return Expression.Assign(Expression.Property(row, property), Expression.Convert(value, type));
            }
            var isNull = Expression.Equal(Column(statement, nameof(raw.sqlite3_column_type), at), Expression.Constant(raw.SQLITE_NULL));
            return Expression.Assign(
                Expression.Property(row, property),
                Expression.Condition(isNull, Expression.Constant(NullValue(), type), Expression.Convert(value, type)));
        }

        private static MethodCallExpression Column(ParameterExpression statement, string function, Expression ordinal) =>
            Expression.Call(typeof(raw).GetMethod(function, [typeof(sqlite3_stmt), typeof(int)])!, statement, ordinal);

        private static MethodCallExpression Text(ParameterExpression statement, Expression ordinal) =>
            Expression.Call(Column(statement, nameof(raw.sqlite3_column_text), ordinal), typeof(utf8z).GetMethod(nameof(utf8z.utf8_to_string))!);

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
