using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Velmora.DB;

/// <summary>
/// A query's text with each positional "?" (outside literals and quoted names) turned into @p0, @p1, ... in
/// order, worked out once per text: the same queries run again and again, and the rewrite is a walk over every
/// character.
/// </summary>
internal sealed class NamedSql
{
    // Queries with values written into their text would grow the table without end; past this many texts the
    // rewrite is simply done again.
    internal const int Capacity = 1024;

    private static readonly ConcurrentDictionary<string, NamedSql> Known = new(StringComparer.Ordinal);

    private NamedSql(string text, int count)
    {
        Text = text;
        Count = count;
    }

    /// <summary>The text with named parameters.</summary>
    public string Text { get; }

    /// <summary>How many positional parameters the text has.</summary>
    public int Count { get; }

    /// <summary>The rewritten query; fails when it has another number of parameters than <paramref name="expected"/>.</summary>
    public static NamedSql For(string sql, int expected)
    {
        if (!Known.TryGetValue(sql, out var named))
        {
            named = Rewrite(sql);
            if (Known.Count < Capacity)
            {
                Known.TryAdd(sql, named);
            }
        }
        if (named.Count != expected)
        {
            throw new ArgumentException("The query has " + named.Count.ToString(CultureInfo.InvariantCulture)
                + " parameters but " + expected.ToString(CultureInfo.InvariantCulture) + " values were given.");
        }
        return named;
    }

    private static NamedSql Rewrite(string sql)
    {
        if (!sql.Contains('?'))
        {
            return new NamedSql(sql, 0);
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
        return new NamedSql(text.ToString(), index);
    }
}
