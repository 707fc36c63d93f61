using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>
/// Moves a tree that older servers stored a row a leaf, beside the sizes of its nodes, into documents: all in one
/// transaction, so that a move cut short leaves the older form whole, to be moved at the next start. Each number is
/// brought to its one form on the way, or left out if it has none, as such a server let a number through that no
/// comparison could read.
/// </summary>
static class Leaves
{
    public static void Move(Sql sql, IStore store)
    {
        sql.Execute("BEGIN");
        // Leaves come in the order of their paths, and a document's lie between its path and its path and "0".
        var open = new Dictionary<string, Document>();
        foreach (var (path, json) in sql.Rows("SELECT path, json FROM leaves ORDER BY path"))
        {
            foreach (var done in open.Values.Where(document => PathOrder.Instance.Compare(document.Path + "0", path) <= 0).ToList())
                Put(done);
            string? stored = json is [('-' or (>= '0' and <= '9')), ..] ? Number(json) : json;
            if (stored is null)
                continue;
            string key = Tree.DocumentOf(path);
            (open.GetValueOrDefault(key) ?? (open[key] = new(key, []))).Leaves.Add((path, stored));
        }
        foreach (var done in open.Values.ToList())
            Put(done);
        sql.Execute("DROP TABLE leaves");
        sql.Execute("DROP TABLE IF EXISTS sizes");
        sql.Execute("COMMIT");

        void Put(Document document)
        {
            store.PutDocument(document.Path, document.Stored());
            open.Remove(document.Path);
        }
    }

    static string? Number(string json)
    {
        using var number = JsonDocument.Parse(json);
        return TreeValue.Canonical(number.RootElement);
    }
}
