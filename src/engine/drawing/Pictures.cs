/*
 * Reads all the catalogues in the constructor, then serves sprites by name from a dictionary that
 * nothing changes afterwards. A malformed catalogue throws there, so a caller never gets a partly
 * filled set.
 */
using System.Xml.Linq;

namespace Stepstone.Engine;

/// <summary>Every picture that the catalogues under a folder name. Read-only, so players in one process can share it.</summary>
public sealed class Pictures
{
    const string CatalogueFile = "catalogue.xml";

    readonly Dictionary<string, Sprite> sprites = [];

    public Pictures(string folder)
    {
        var catalogues = Directory.EnumerateFiles(folder, CatalogueFile, SearchOption.AllDirectories);
        // The order of enumeration depends on the file system; sorting makes the order of All, and
        // which of two duplicates is reported, repeatable.
        foreach (string path in catalogues.Order(StringComparer.Ordinal))
            Read(path);
    }

    public IEnumerable<Sprite> All => sprites.Values;

    public Sprite Get(string name) =>
        sprites.GetValueOrDefault(name) ?? throw new KeyNotFoundException($"No catalogue has the picture \"{name}\".");

    /// <summary>The pictures "prefix/0" to "prefix/(count - 1)".</summary>
    public Sprite[] Series(string prefix, int count) => [.. Enumerable.Range(0, count).Select(index => Get($"{prefix}/{index}"))];

    void Read(string path)
    {
        var catalogue = XElement.Load(path);
        // Styles are looked up per catalogue, so a picture can't use one from another file.
        var styles = catalogue.Elements("Style").ToDictionary(style => Required(style, "name"), style => style.Value);
        foreach (var picture in catalogue.Elements("Picture"))
        {
            string name = Required(picture, "name");
            // This runs lazily: an unknown style throws when the join below walks the sheets.
            var sheets = ((string?)picture.Attribute("style") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(style => styles.GetValueOrDefault(style) ?? throw Malformed($"{name} has the unknown style \"{style}\""));
            // The file is relative to the catalogue's folder. Named styles come first, as listed,
            // and the picture's own text last.
            var sprite = new Sprite(name, Path.Combine(Path.GetDirectoryName(path)!, Required(picture, "file")),
                string.Join('\n', sheets.Append(picture.Value)),
                (string?)picture.Attribute("crop"), (string?)picture.Attribute("only"));
            // Names must be unique across all the catalogues, not just within one.
            if (!sprites.TryAdd(name, sprite))
                throw Malformed($"{name} is named twice");
        }

        string Required(XElement element, string attribute) =>
            (string?)element.Attribute(attribute) ?? throw Malformed($"a {element.Name} has no {attribute}");

        InvalidDataException Malformed(string reason) => new($"{path}: {reason}.");
    }
}
