using System.Data.Common;

namespace Stepstone.Backend;

/// <summary>What both stores' statements share: the values that they bind and the rows that they read, weighed as work.</summary>
static class StoreRows
{
    /// <summary>What costs as much as a row more: the text of a leaf of a few hundred bytes costs about as much as its row.</summary>
    public const int RowBytes = 256;

    /// <summary>Gives the statement its values in order, and returns the work of the bytes given.</summary>
    public static long Bind(DbParameterCollection parameters, ReadOnlySpan<object> values)
    {
        long bytes = 0;
        for (int i = 0; i < values.Length; i++)
        {
            parameters[i].Value = values[i];
            bytes += values[i] is string text ? text.Length : 0;
        }
        return bytes / RowBytes;
    }

    /// <summary>The rows of a query with two text columns, and the work of reading them.</summary>
    public static List<(string, string)> Pairs(DbDataReader reader, out long work)
    {
        var rows = new List<(string, string)>();
        long bytes = 0;
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
            bytes += rows[^1].Item1.Length + rows[^1].Item2.Length;
        }
        work = 1 + rows.Count + bytes / RowBytes;
        return rows;
    }
}
