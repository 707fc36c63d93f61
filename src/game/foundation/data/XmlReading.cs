using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Stepstone.Game;

/// <summary>Reads the game-data document. Whatever is missing or malformed is reported with its element.</summary>
public static class XmlReading
{
    extension(XElement element)
    {
        /// <summary>The elements at a path of names joined by "/".</summary>
        public IEnumerable<XElement> All(string path) =>
            path.Split('/').Aggregate<string, IEnumerable<XElement>>([element], (found, name) => found.Elements(name));

        public XElement Child(string path) => element.All(path).FirstOrDefault() ?? throw element.Malformed($"has no {path}");

        /// <summary>A value, which is an attribute or the text of a child element.</summary>
        public string Text(string name) => element.Attribute(name)?.Value ?? element.Child(name).Value;

        /// <summary>An attribute, or the empty text.</summary>
        public string Optional(string name) => element.Attribute(name)?.Value ?? "";

        public int Int(string name) => element.Parsed<int>(name);

        public double Double(string name) => element.Parsed<double>(name);

        public bool Bool(string name) => element.Parsed<bool>(name);

        public InvalidDataException Malformed(string fault) => new(
            $"GameData: {string.Join('/', element.AncestorsAndSelf().Reverse().Select(step => step.Name))}"
            + $" (line {((IXmlLineInfo)element).LineNumber}) {fault}.");

        T Parsed<T>(string name) where T : IParsable<T> =>
            T.TryParse(element.Text(name), CultureInfo.InvariantCulture, out var value)
                ? value
                : throw element.Malformed($"has the unreadable {name} \"{element.Text(name)}\"");
    }
}
