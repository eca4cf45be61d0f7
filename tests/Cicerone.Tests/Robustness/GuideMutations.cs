/*
 * Holds the table of damages done to a copy of the sample guide, with the helpers that carry them
 * out. A GuideMutation changes files on disk through a MutationTarget, and its optional BeforeWalk
 * step acts on a guide that is already running. Random choices come from the target's seeded
 * Random, and files are visited in ordinal order, so the same seed on the same guide gives the
 * same damage. Cases lists names with seeds as test data, and Named turns such a name back into
 * its table entry.
 */
using Cicerone.Platform;
using System.Xml.Linq;
using Cicerone.Tests.Fixtures;

namespace Cicerone.Tests.Robustness;

/// <summary>A copy of the sample guide being damaged: file helpers and the seeded random source.</summary>
public sealed class MutationTarget
{
    /// <summary>
    /// The seed is kept besides feeding Random, because ReseedFor derives each file's sequence from
    /// it.
    /// </summary>
    public MutationTarget(string root, int seed) { Root = root; this.seed = seed; Random = new Random(seed); }

    readonly int seed;
    public string Root { get; }
    /// <summary>
    /// Replaced by ReseedFor, so read it from the target at each draw; a stored reference would go
    /// on with the old sequence.
    /// </summary>
    public Random Random { get; private set; }

    /// <summary>Draws the random numbers for one file from its own sequence, so adding a file to the guide changes no other file's damage.</summary>
    public void ReseedFor(string relative)
    {
        // Mixes seed and path into one number, wrapping on overflow: seed 1 and the path "a" give
        // 1 * 31 + 97 = 128. string.GetHashCode would not do, as .NET varies it from one process
        // to the next and the damage could not be repeated.
        int h = seed;
        foreach (var c in relative) h = unchecked(h * 31 + c);
        Random = new Random(h);
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);
    /// <summary>
    /// Returns full paths. The sort fixes the order in which random numbers are handed out, and the
    /// list is complete before the caller starts to rewrite or delete files. A missing folder gives
    /// an empty sequence.
    /// </summary>
    public IEnumerable<string> Files(string folder, string pattern = "*") =>
        Directory.Exists(PathOf(folder))
            ? Directory.EnumerateFiles(PathOf(folder), pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList()
            : Enumerable.Empty<string>();
    /// <summary>
    /// Covers one language, English unless another is named, so damage to all documents leaves the
    /// other languages as they were.
    /// </summary>
    public IEnumerable<string> Documents(string language = "en") => Files("data/" + language, "*.xml");

    public void Write(string relative, string text)
    {
        // Layouts and templates may have no folder in the content copy yet.
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    /// <summary>
    /// Uses the path as it stands, unlike Write, Read and Delete; a relative name has to go through
    /// PathOf first.
    /// </summary>
    public void WriteBytes(string file, byte[] bytes) => File.WriteAllBytes(file, bytes);
    public string Read(string relative) => File.ReadAllText(PathOf(relative));
    public void Delete(string relative) => File.Delete(PathOf(relative));

    /// <summary>
    /// Takes its bytes from the seeded sequence, so each call also moves the draws that follow it.
    /// </summary>
    public byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        Random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Accepts a relative name or a full path. The file has to be well-formed when it is loaded, so
    /// in a mutation that also truncates text, Edit must come first.
    /// </summary>
    public void Edit(string file, Action<XDocument> change)
    {
        if (!Path.IsPathRooted(file)) file = PathOf(file);
        var doc = XDocument.Load(file);
        change(doc);
        doc.Save(file);
    }

    public void EditDocuments(Action<XDocument> change)
    {
        foreach (var file in Documents()) Edit(file, change);
    }

    /// <summary>Every element below the root, in document order (a snapshot, safe to change while walking it).</summary>
    public static List<XElement> Elements(XDocument doc) => doc.Root?.Descendants().ToList() ?? new();

    /// <summary>
    /// The root is never included. Elements is a snapshot, but HasElements is asked only when the
    /// walk reaches an element, so changes made on the way count.
    /// </summary>
    public static IEnumerable<XElement> Leaves(XDocument doc) => Elements(doc).Where(e => !e.HasElements);
}

/// <summary>One named way of damaging the sample guide, and the log text that must tell about it.</summary>
public sealed record GuideMutation(string Name, Action<MutationTarget> Apply, string ExpectedLog = null, Action<GuideRun> BeforeWalk = null)
{
    /// <summary>
    /// A record would otherwise print all its members, delegates included.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>The table of damages the guide must survive.</summary>
public static class GuideMutations
{
    /// <summary>
    /// Begins with a control character that XML 1.0 forbids, so parsing fails at the first
    /// character.
    /// </summary>
    const string Garbage = "\u0001garbage<<&&";

    static void SetActions(MutationTarget t, string action, Func<int, string> data)
    {
        // Declared outside the lambda, so the count runs on through all documents and a pattern
        // such as i % 4 is spread over the whole guide, not restarted in each file.
        int n = 0;
        t.EditDocuments(doc =>
        {
            // Takes elements that have both action and data as direct children. Those directly
            // under "buttons" are skipped, which leaves the header and footer with their own
            // actions.
            foreach (var el in MutationTarget.Elements(doc).Where(e => e.Element("action") != null && e.Element("data") != null && e.Parent?.Name != "buttons"))
            {
                el.Element("action")!.Value = action;
                el.Element("data")!.Value = data(n++);
            }
        });
    }

    /// <summary>Copies the bundled layouts and templates into the content folder and changes each copy.</summary>
    static void EditLayoutsAndTemplates(MutationTarget t, Action<XDocument> change)
    {
        // Starts from the bundled files, so the result does not depend on layouts already in the
        // content folder; those are overwritten.
        foreach (var folder in new[] { "layouts", "Prefabs" })
            foreach (var source in Directory.EnumerateFiles(Path.Combine(GuideOptions.BundledContentDir, folder), "*.xml").OrderBy(f => f, StringComparer.Ordinal))
            {
                var relative = folder + "/" + Path.GetFileName(source);
                var target = t.PathOf(relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target, overwrite: true);
                // Has to come before Edit, which draws the random numbers for this file.
                t.ReseedFor(relative);
                t.Edit(target, change);
            }
    }

    /// <summary>
    /// Nest("a", 2, "x") gives &lt;a&gt;&lt;a&gt;x&lt;/a&gt;&lt;/a&gt;. It is built as text, so no
    /// deep tree has to be created or saved here.
    /// </summary>
    static string Nest(string element, int depth, string inner = "") =>
        string.Concat(Enumerable.Repeat($"<{element}>", depth)) + inner + string.Concat(Enumerable.Repeat($"</{element}>", depth));

    /// <summary>
    /// Names serve as keys and must be unique, and a name beginning with "random" also makes Cases
    /// run the entry with three seeds instead of one. ExpectedLog texts repeat the guide's
    /// messages, so changing a message means changing them here.
    /// </summary>
    public static readonly GuideMutation[] All =
    {
        new("truncated main document", t => t.Write("data/en/main.xml", t.Read("data/en/main.xml")[..700]), "Page document \"data/en/main\" is unreadable"),
        new("every document truncated at a random place", t =>
        {
            // The upper bound of Next is exclusive, so 1 to Length - 1 characters remain and a
            // document of two or more characters loses at least its last one.
            foreach (var f in t.Documents()) { var s = File.ReadAllText(f); File.WriteAllText(f, s[..t.Random.Next(1, s.Length)]); }
        }, "is unreadable"),
        new("wrong root element", t => t.Write("data/en/main.xml", t.Read("data/en/main.xml").Replace("<scene>", "<page>").Replace("</scene>", "</page>")),
            "Page document \"data/en/main\" is unreadable"),
        new("not XML at all", t => { foreach (var f in t.Documents()) File.WriteAllText(f, Garbage); }, "is unreadable"),
        new("random elements deleted", t => t.EditDocuments(doc =>
        {
            // The walk goes over a snapshot, so the children of an element already removed are
            // still visited and still use up their random numbers.
            foreach (var e in MutationTarget.Elements(doc)) if (e.Parent != null && t.Random.NextDouble() < 0.15) e.Remove();
        })),
        new("random elements duplicated", t => t.EditDocuments(doc =>
        {
            // The copy is deep and is made before the element's children are visited, so it holds
            // them undamaged. Copies are not in the snapshot and are not duplicated again.
            foreach (var e in MutationTarget.Elements(doc)) if (t.Random.NextDouble() < 0.15) e.AddAfterSelf(new XElement(e));
        })),
        new("header and footer buttons tripled", t => t.EditDocuments(doc =>
        {
            // Both lists are taken before Add runs, and LINQ to XML clones nodes that already have
            // a parent. The originals stay and two sets of clones join them: 2 buttons become 6.
            foreach (var b in doc.Descendants("buttons").ToList()) b.Add(b.Elements().ToList(), b.Elements().ToList());
        }), "buttons for"),
        new("huge numbers", t =>
        {
            // One digit anywhere is enough, so a file name such as "pic1.jpg" is replaced too. The
            // number is too large for a long but can still be read as a floating-point value.
            t.EditDocuments(doc => { foreach (var e in MutationTarget.Leaves(doc)) if (e.Value.Any(char.IsDigit)) e.Value = "99999999999999999999999"; });
            // Only values made up entirely of digits change here, which leaves other texts alone;
            // an empty leaf counts as well, since All is true for an empty string.
            t.Edit("data/settings.xml", doc => { foreach (var e in MutationTarget.Leaves(doc)) if (e.Value.All(char.IsDigit)) e.Value = "99999999999999999999999"; });
        }),
        new("negative and comma-decimal numbers", t =>
        {
            // Each value draws its own coin, so a coordinate pair or a size can end up half
            // comma-decimal and half negative.
            t.EditDocuments(doc => { foreach (var e in MutationTarget.Leaves(doc)) if (e.Value.Any(char.IsDigit)) e.Value = t.Random.Next(2) == 0 ? "1,5" : "-7"; });
            t.Edit("data/settings.xml", doc => { foreach (var e in MutationTarget.Leaves(doc)) if (e.Value.All(char.IsDigit)) e.Value = t.Random.Next(2) == 0 ? "12,5" : "-300"; });
        }),
        new("every string field empty", t =>
        {
            // Leaves include type, action and data, so pages lose their type and their links as
            // well as their texts.
            t.EditDocuments(doc => { foreach (var e in MutationTarget.Leaves(doc)) e.Value = ""; });
            t.Edit("data/settings.xml", doc => { foreach (var e in MutationTarget.Leaves(doc)) e.Value = ""; });
        }),
        new("every string field whitespace and control characters", t =>
            t.EditDocuments(doc => { foreach (var e in MutationTarget.Leaves(doc)) e.Value = "  \t~~[b][/i][url=]\u200b"; })),
        new("every picture missing", t => Directory.Delete(t.PathOf("img"), recursive: true)),
        new("pictures that are not pictures", t =>
        {
            // 1 to 2999 bytes under the old name and extension, so only the content can give the
            // file away.
            foreach (var f in t.Files("img")) t.WriteBytes(f, t.Garbage(t.Random.Next(1, 3000)));
        }, "is not a readable PNG or JPEG"),
        new("pictures cut short after their header", t =>
        {
            // Min keeps the range valid for short files; a picture of 400 bytes or less stays
            // whole.
            foreach (var f in t.Files("img")) { var b = File.ReadAllBytes(f); t.WriteBytes(f, b[..Math.Min(b.Length, 400)]); }
        }),
        new("zero-byte files", t =>
        {
            // The index runs on from pictures to audio: after three pictures the first clip has
            // index 3 and is spared, the second is emptied.
            foreach (var f in t.Files("img").Concat(t.Files("audio")).Where((_, i) => i % 2 == 0)) t.WriteBytes(f, Array.Empty<byte>());
            // Emptied by name, so that the expected message does not depend on which files the
            // index picks.
            t.WriteBytes(t.PathOf("data/en/sights.xml"), Array.Empty<byte>());
        }, "Page document \"data/en/sights\" is unreadable"),
        new("settings missing", t => t.Delete("data/settings.xml"), "Settings document \"data/settings\" is missing"),
        new("settings broken", t => t.Write("data/settings.xml", "<settings><defaultLanguage>en</defaultLanguage><theme><text><r>"), "Settings document \"data/settings\" is unreadable"),
        new("settings name a language without documents", t => t.Write("data/settings.xml", "<settings><defaultLanguage>xx</defaultLanguage></settings>"), "\"data/xx/main\""),
        new("main document missing", t => t.Delete("data/en/main.xml"), "Page document \"data/en/main\" is missing"),
        new("a layout with an unknown component", t =>
            t.Write("layouts/info.xml", File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/info.xml")).Replace("<Canvas/>", "<Canvas/><NoSuchComponent/>")),
            "Screen layout \"info\" is broken"),
        new("a layout with bad attributes", t =>
        {
            // The bundled layout is the source and the changed text goes into the content folder.
            // Replace looks for the literal attribute text; if the layout is edited and no longer
            // contains it, nothing is damaged and the expected message stays out.
            var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/list.xml"));
            t.Write("layouts/list.xml", text.Replace("stretch=\"0 152 0 160\"", "stretch=\"abc\"").Replace("spacing=\"0\"", "spacing=\"1,5\""));
        }, "Screen layout \"list\" is broken"),
        new("a layout with huge sizes", t =>
        {
            var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/main.xml"));
            // The pattern has no word boundary, so an attribute whose name merely ends in "size"
            // is changed too.
            t.Write("layouts/main.xml", System.Text.RegularExpressions.Regex.Replace(text, "size=\"[^\"]*\"", "size=\"1e30 1e30\""));
        }),
        new("a truncated layout", t =>
        {
            var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/gallery.xml"));
            // Half the text leaves elements open, so the XML cannot be parsed.
            t.Write("layouts/gallery.xml", text[..(text.Length / 2)]);
        }, "Screen layout \"gallery\" is broken"),
        new("a broken template", t => t.Write("Prefabs/Tile.xml", "<template><view name=\"Tile\"><Image picture=\"ui/Info\"/><Bogus/>"), "View template \"Prefabs/Tile\" is broken"),
        new("a template that is not a template", t => t.Write("Prefabs/listItem.xml", "<layout><view name=\"a\"/><view name=\"b\"/></layout>"), "View template \"Prefabs/listItem\" is broken"),
        new("a layout naming a missing template", t =>
        {
            var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/main.xml"));
            // The extra view is inserted beside the Canvas component; the rest of the layout stays
            // as bundled.
            t.Write("layouts/main.xml", text.Replace("<Canvas/>", "<Canvas/><view name=\"extra\" template=\"Prefabs/NoSuchTemplate\"/>"));
        }),
        new("random views deleted from layouts and templates", t => EditLayoutsAndTemplates(t, doc =>
        {
            // Only views inside another view can go, so the outermost one remains and there is
            // still a tree to build. The list is needed because removal would upset a live walk.
            foreach (var e in doc.Descendants("view").ToList()) if (e.Parent is { Name.LocalName: "view" } && t.Random.NextDouble() < 0.12) e.Remove();
        })),
        new("random components deleted from layouts and templates", t => EditLayoutsAndTemplates(t, doc =>
        {
            // The page loader stays: a layout without it builds no page and has no back key, by design.
            foreach (var e in doc.Descendants().Where(d => d.Name != "view" && d.Name != "LoadData" && d.Parent?.Name == "view").ToList())
                if (t.Random.NextDouble() < 0.15) e.Remove();
        })),
        new("random views hidden in layouts and templates", t => EditLayoutsAndTemplates(t, doc =>
        {
            // Changing an attribute leaves the tree as it is, so this walk needs no snapshot.
            foreach (var e in doc.Descendants("view")) if (t.Random.NextDouble() < 0.12) e.SetAttributeValue("active", "false");
        })),
        new("random views renamed in layouts and templates", t => EditLayoutsAndTemplates(t, doc =>
        {
            // All chosen views get the same name, so lookups by the old name fail and lookups by
            // the new one can find several.
            foreach (var e in doc.Descendants("view")) if (e.Attribute("name") != null && t.Random.NextDouble() < 0.15) e.SetAttributeValue("name", "renamed");
        })),
        new("extreme numbers in layouts and templates", t => EditLayoutsAndTemplates(t, doc =>
        {
            // Zero, signs, sizes far beyond a screen, and values that float parsing accepts
            // although they are not finite.
            string[] values = { "0", "-1", "1e30", "NaN", "Infinity", "-0" };
            // Picks attributes made only of digits, dots, minus signs and spaces; the length check
            // is needed because All is true for an empty value. Each number is replaced on its
            // own, so "0 152 0 160" may become "NaN -1 0 1e30" and still has four parts.
            foreach (var a in doc.Descendants().Attributes().ToList())
                if (a.Value.Length > 0 && a.Value.All(c => char.IsDigit(c) || c is '.' or '-' or ' ') && t.Random.NextDouble() < 0.3)
                    a.Value = string.Join(" ", a.Value.Split(' ').Select(_ => values[t.Random.Next(values.Length)]));
        })),
        new("deeply nested page document", t =>
        {
            // The nested items are closed again, so the document stays well-formed and depth is
            // the only thing wrong with it.
            var text = t.Read("data/en/sights.xml");
            t.Write("data/en/sights.xml", text.Replace("<list>", "<list>" + Nest("listItem", 20000)));
        }),
        new("deeply nested layout", t =>
        {
            var text = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/impressum.xml"));
            // Inserting before the last closing tag puts the 5000 nested views inside the view
            // that closes last.
            var at = text.LastIndexOf("</view>", StringComparison.Ordinal);
            t.Write("layouts/impressum.xml", text[..at] + Nest("view", 5000) + text[at..]);
        }),
        new("audio files of garbage bytes", t =>
        {
            // The names stay valid, so the clips are found and fail only when they are read.
            foreach (var f in t.Files("audio")) t.WriteBytes(f, t.Garbage(5000));
        }, "Could not read audio clip"),
        new("audio data naming missing clips", t => t.EditDocuments(doc =>
        {
            // The old value is kept behind the new prefix, so "audio/en/x" becomes
            // "audio/none/audio/en/x" and the expected text needs only the common beginning.
            foreach (var e in doc.Descendants("data").Where(d => d.Value.StartsWith("audio/"))) e.Value = "audio/none/" + e.Value;
        }), "No audio clip \"audio/none/"),
        new("gallery picture -5", t => { }, "The gallery has no picture -5", run => { LoadData.imageIndex = -5; run.Act("gallery", "cathedralGallery"); }),
        new("gallery picture 9999", t => { }, "The gallery has no picture 9999", run => { LoadData.imageIndex = 9999; run.Act("gallery", "cathedralGallery"); }),
        new("galleries without pictures", t => t.EditDocuments(doc =>
        {
            // The images element itself stays, so the page meets an empty list rather than a
            // missing one.
            if (doc.Root?.Element("type")?.Value == "gallery") doc.Root.Element("body")?.Element("images")?.RemoveNodes();
        })),
        new("language entries pointing at missing folders", t => SetActions(t, "language", i => i % 2 == 0 ? "xx" : "../../etc"),
            "Page document \"data/xx/main\" is missing; showing \"data/en/main\" instead"),
        new("absurd goto data", t => SetActions(t, "goto", i => (i % 4) switch
        {
            0 => "abc,def,ghi", 1 => "1e308,-1e308,99999999999", 2 => ",,,,", _ => "NaN,Infinity,-5",
        })),
        new("odd URL schemes", t => SetActions(t, "url", i => (i % 4) switch
        {
            0 => "javascript:alert(1)", 1 => "file:///etc/passwd", 2 => "data:text/html,<b>x</b>", _ => "",
        }), "Refused to open \"javascript:alert(1)\""),
        new("odd web view addresses", t => SetActions(t, "webview", i => (i % 3) switch
        {
            0 => "javascript:alert(1)", 1 => "file:///etc/passwd", _ => "data:text/html,x",
        }), "Refused to open \"file:///etc/passwd\" in the web view"),
        new("pages opened as the wrong page type", t =>
        {
            // Type and document are drawn independently, so a document is usually opened by a page
            // type it was not written for.
            string[] types = { "main", "list", "info", "infoAlt", "infoFinal", "infoFinaldarvelo", "gallery", "impressum", "map", "map 2", "model", "video", "AR" };
            var documents = t.Documents().Select(Path.GetFileNameWithoutExtension).ToArray();
            SetActions(t, "", _ => "");
            t.EditDocuments(doc =>
            {
                foreach (var el in MutationTarget.Elements(doc).Where(e => e.Element("action") != null && e.Element("data") != null && e.Parent?.Name != "buttons"))
                {
                    el.Element("action")!.Value = types[t.Random.Next(types.Length)];
                    el.Element("data")!.Value = documents[t.Random.Next(documents.Length)];
                }
            });
        }),
        new("other page types shown on borrowed layouts", t =>
        {
            var info = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts/info.xml"));
            // The pages of these types then find the views of an info page instead of their own.
            foreach (var type in new[] { "map", "map 1", "model", "AR", "video" }) t.Write($"layouts/{type}.xml", info);
            string[] types = { "map", "map 1", "model", "AR", "video" };
            var documents = t.Documents().Select(Path.GetFileNameWithoutExtension).ToArray();
            t.EditDocuments(doc =>
            {
                // Declared inside the lambda, so it starts again in each document, unlike the
                // count in SetActions: the first link becomes "map", the fifth "video" and the
                // sixth "map" again.
                int n = 0;
                foreach (var el in MutationTarget.Elements(doc).Where(e => e.Element("action") != null && e.Element("data") != null && e.Parent?.Name != "buttons"))
                {
                    el.Element("action")!.Value = types[n++ % types.Length];
                    el.Element("data")!.Value = documents[t.Random.Next(documents.Length)];
                }
            });
        }),
        new("huge texts", t => t.EditDocuments(doc =>
        {
            // 600 repetitions of 22 characters make 13,200 characters in each field. Elements with
            // children are passed over, because setting Value would delete those children.
            foreach (var e in doc.Descendants().Where(d => d.Name == "text" || d.Name == "title" || d.Name == "description" || d.Name == "paragraph"))
                if (!e.HasElements) e.Value = string.Concat(Enumerable.Repeat("Word~word [b]bold[/b] ", 600));
        })),
        new("malformed markup", t =>
        {
            // Assigned through Value, these are escaped when saved: the document stays well-formed
            // and the guide reads back exactly these characters.
            string[] texts =
            {
                "[b][i][size=999999999]x", "[/b][/i][/size][/color]", "[color=#zzzzzz]x[/color]", "[size=]x[/size]", "[url=javascript:alert(1)]x[/url]",
                "<b><i>unclosed", "</b></size></color>", "<size=99999999999>x</size>", "<color=#>x", "[[[[]]]]~~~~", "\u202Eright-to-left\u202C", "&lt;script&gt;",
            };
            t.EditDocuments(doc =>
            {
                // Fields that hold links, pictures or the page type keep their values, so pages
                // still open and their texts can be tried.
                foreach (var e in MutationTarget.Leaves(doc).Where(e => e.Name != "action" && e.Name != "data" && e.Name != "icon" && e.Name != "image" && e.Name != "type"))
                    e.Value = texts[t.Random.Next(texts.Length)];
            });
        }),
        new("a network that fails", t => SetActions(t, "url", i => $"https://example.org/{i}"), "Could not open \"https://example.org/",
            run =>
            {
                // The host exists only once the guide runs, so the failing network is installed in
                // BeforeWalk. Both delegates throw instead of reporting failure by a return value.
                run.Host.Services.Network = new NetworkPolicy
                {
                    Reachability = () => throw new IOException("the network is down"),
                    BrowserLauncher = _ => throw new InvalidOperationException("no browser"),
                };
            }),
        new("web view pages without internet", t => SetActions(t, "webview", i => $"https://example.org/{i}"), null,
            run => run.Reachable = false),
        new("unknown page types", t => SetActions(t, "nosuchtype", i => "nosuchdocument" + i), "No screen layout \"nosuchtype\""),
        new("paths leaving the content folder", t => t.EditDocuments(doc =>
        {
            string[] paths = { "../../etc/passwd", "/etc/passwd", "img/../../x" };
            int n = 0;
            // && binds tighter than ||, so an icon is overwritten in any case and an image only
            // when it has no child elements. As n starts at 0 in each document, the first match
            // there gets "../../etc/passwd", the path the expected message names.
            foreach (var e in doc.Descendants().Where(d => d.Name == "icon" || d.Name == "image" && !d.HasElements))
                e.Value = paths[n++ % paths.Length];
        }), "Refused resource path \"../../etc/passwd\""),
    };

    /// <summary>(mutation name, seed): the random mutations run with several seeds.</summary>
    public static IEnumerable<object[]> Cases() =>
        All.SelectMany(m => (m.Name.StartsWith("random", StringComparison.Ordinal) ? new[] { 1, 2, 3 } : new[] { 1 })
            .Select(seed => new object[] { m.Name, seed }));
    /// <summary>
    /// Throws when the name is unknown or occurs twice, so a duplicate in the table shows up as
    /// soon as it is looked up.
    /// </summary>
    public static GuideMutation Named(string name) => All.Single(m => m.Name == name);
}
