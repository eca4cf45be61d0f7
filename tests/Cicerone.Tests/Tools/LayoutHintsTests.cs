/*
 * Checks that LayoutHints suggests the right names for misspelt ones in layout refusals, and that
 * its attribute list agrees with what LayoutReader accepts. Problem provides real refusals by
 * reading a small layout from disk, while the theory feeds ready-made messages to LayoutHints.For.
 */
using Cicerone.Platform;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class LayoutHintsTests
{
    /// <summary>
    /// Returns the reader's complaint about a single view with these attributes, or null if the
    /// layout is accepted.
    /// </summary>
    static string Problem(string viewAttributes)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-hints-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "layouts"));
            File.WriteAllText(Path.Combine(dir, "layouts", "x.xml"), $"<layout><view name=\"Canvas\" {viewAttributes}/></layout>");
            try { new LayoutReader(new ResourceStore(dir)).ReadLayout("x"); return null; }
            catch (LayoutException e) { return e.Problem; }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The hints name only attributes the layout reader takes, and it refuses one they do not name.</summary>
    [Fact]
    public void The_view_attributes_of_the_hints_are_those_the_layout_reader_takes()
    {
        // The value "x" may well be refused as a bad value, which is fine: only "has no attribute"
        // shows that the name is unknown. Problem already writes a name, and repeating it would
        // not be well-formed XML.
        foreach (var name in LayoutHints.ViewAttributes.Where(n => n is not ("name" or "template")))
        {
            var problem = Problem($"{name}=\"x\"");
            Assert.False(problem?.Contains("has no attribute") == true, $"{name}: {problem}");
        }
        Assert.Contains("has no attribute \"sise\"", Problem("sise=\"1,1\""));
        Assert.Equal(" (did you mean \"size\"?)", LayoutHints.For(Problem("sise=\"1,1\"")));
    }

    [Theory]
    [InlineData("unknown component \"Imgae\"", " (did you mean \"Image\"?)")]
    [InlineData("template \"Prefabs/Tile\" is broken: component \"TextLabel\" has no field \"txet\"", " (did you mean \"text\"?)")]
    [InlineData("unknown component \"Zzzzzzzz\"", "")]
    [InlineData("bad value \"wide\" for \"size\": not two numbers", "")]
    public void A_refusal_for_an_unknown_name_gets_the_nearest_known_one(string problem, string hint)
    {
        // Registered first, so that component names such as Image are known when the hint is
        // looked up.
        ComponentTypes.Register(typeof(Scene).Assembly);
        Assert.Equal(hint, LayoutHints.For(problem));
    }
}
