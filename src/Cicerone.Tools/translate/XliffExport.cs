using System.Xml;

namespace Cicerone.Tools.Translate;

/// <summary>
/// Writes the translatable texts of one language pair (<see cref="TranslationUnits"/>) as XLIFF 1.2, the version the open
/// translation tools read fully (OmegaT, Virtaal, Lokalize, Weblate): one &lt;file&gt; per page
/// document (and one each for the kiosk's and the application's own texts), one &lt;trans-unit&gt; per text with the source language's text, the current translation
/// when the target language has one (a copy of the source's text counts as none), and a note of where the text is used. Markup and separators
/// are &lt;ph&gt; placeholders that editors show as tags.
/// </summary>
public static class XliffExport
{
    public const string Namespace = "urn:oasis:names:tc:xliff:document:1.2";

    public sealed record Summary(int Documents, int Units, int Translated);

    public static Summary Write(LanguageFolder source, LanguageFolder target, TextWriter output)
    {
        int documents = 0, units = 0, translated = 0;
        using var w = XmlWriter.Create(output, new XmlWriterSettings { Indent = false, NewLineHandling = NewLineHandling.None });
        w.WriteStartDocument();
        w.WriteStartElement("xliff", Namespace);
        w.WriteAttributeString("version", "1.2");
        // Whitespace is written by hand between elements only: an indenting writer would put it into
        // texts that start with a placeholder.
        void Break(int depth) => w.WriteWhitespace("\n" + new string(' ', 2 * depth));
        foreach (var file in TranslationUnits.Of(source, target).GroupBy(u => u.File))
        {
            documents++;
            Break(1);
            w.WriteStartElement("file", Namespace);
            w.WriteAttributeString("original", file.Key);
            w.WriteAttributeString("source-language", source.Language);
            w.WriteAttributeString("target-language", target.Language);
            w.WriteAttributeString("datatype", "xml");
            Break(2);
            w.WriteStartElement("body", Namespace);
            foreach (var t in file)
            {
                units++;
                Break(3);
                w.WriteStartElement("trans-unit", Namespace);
                w.WriteAttributeString("id", t.Id);
                w.WriteAttributeString("resname", t.Id);
                w.WriteAttributeString("xml", "space", null, "preserve");
                Break(4);
                w.WriteStartElement("source", Namespace);
                WriteInline(w, TextCodes.Split(t.Source, t.Element));
                w.WriteEndElement();
                if (t.Target != null)
                {
                    translated++;
                    Break(4);
                    w.WriteStartElement("target", Namespace);
                    w.WriteAttributeString("state", "translated");
                    WriteInline(w, TextCodes.SplitLike(t.Target, t.Source, t.Element));
                    w.WriteEndElement();
                }
                Break(4);
                w.WriteElementString("note", Namespace, t.Note);
                Break(3);
                w.WriteEndElement();
            }
            Break(2);
            w.WriteEndElement();
            Break(1);
            w.WriteEndElement();
        }
        Break(0);
        w.WriteEndElement();
        w.WriteEndDocument();
        return new Summary(documents, units, translated);
    }

    static void WriteInline(XmlWriter w, IReadOnlyList<TextPiece> pieces)
    {
        foreach (var p in pieces)
        {
            if (!p.IsCode) { w.WriteString(p.Value); continue; }
            w.WriteStartElement("ph", Namespace);
            w.WriteAttributeString("id", p.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString(p.Value);
            w.WriteEndElement();
        }
    }
}
