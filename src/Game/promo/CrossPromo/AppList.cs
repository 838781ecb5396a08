using System.Xml;

namespace CrumpleZone.Promo;

/// <summary>
/// Reads the app list: a root element "document" holding "row" elements, each with at least two "string" elements
/// (the app's store link, then its icon's address). A string's value is its XML as written with the literal
/// "&lt;string&gt;" and "&lt;/string&gt;" taken out, so escaped characters stay escaped and an element written in
/// another form keeps its tags. A row with fewer than two strings ends the list. The reader refuses document type
/// declarations (and with them external entities) and resolves nothing outside the text; anything that is not
/// well-formed gives no rows.
/// </summary>
public static class AppList
{
    public const int MaxChars = 64 * 1024;

    public static List<Dictionary<string, string>> Parse(string xml, out string? error)
    {
        error = null;
        var rows = new List<Dictionary<string, string>>();
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxChars,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
        };
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(xml), settings)) doc.Load(reader);
            if (doc.DocumentElement is not { Name: "document" } root) return rows;
            foreach (var row in root.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "row"))
            {
                var strings = row.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "string").Take(2).ToList();
                if (strings.Count < 2) break;
                rows.Add(new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    ["storeLink"] = ValueOf(strings[0]),
                    ["iconLink"] = ValueOf(strings[1]),
                });
            }
        }
        catch (XmlException ex)
        {
            error = ex.Message;
            rows.Clear();
        }
        return rows;
    }

    private static string ValueOf(XmlElement e) => e.OuterXml.Replace("<string>", "").Replace("</string>", "");
}
