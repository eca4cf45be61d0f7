/*
 * Runs the guide headless in this process while an accessibility client reads and drives it over
 * D-Bus, then checks what the client reported. The loop starts the bridge once the client
 * announces its bus addresses, and from then on pumps accessibility and draws frames until the
 * client finishes or two minutes pass. The assertions come after the loop and compare the client's
 * JSON events, along with the guide's own final state, with the expected pages, slider values and
 * errors.
 */
using System.Diagnostics;
using System.Text.Json;
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The sample guide, headless in this process, on a real accessibility bus, read and driven by a
/// real AT-SPI client (pyatspi) as a screen reader would: it finds the application, the frame
/// named by the page title, the named buttons and tiles, clicks a tile and sees the page change,
/// reads the picture slider's value and sets it; then it sends calls no screen reader should, and
/// each gets a D-Bus error.
/// </summary>
public sealed class AtspiClientTests
{
    [SkippableFact]
    public void A_screen_reader_finds_the_start_page_and_clicks_a_tile()
    {
        var missing = AtspiSession.Missing();
        Skip.If(missing != null, missing);
        using var session = new AtspiSession();
        // A fresh name keeps preferences saved by another run from affecting this one.
        var prefs = Path.Combine(Path.GetTempPath(), $"cicerone-atspi-prefs-{Guid.NewGuid():N}.json");
        // The guide, time, input and device keep static state shared by the whole test process, so
        // it is cleared before a host is built on it.
        GuideApp.ResetStatics();
        Time.Reset(); Input.Reset(); Device.Reset(); MainThread.Drain();
        using var host = new HeadlessHost(new ResourceStore(), 1080, 1920);
        AtspiBridge bridge = null;
        try
        {
            GuideApp.Boot(new GuideOptions { ContentDir = GuideOptions.BundledContentDir, PreferencesFile = prefs, Language = "en" }, host.Core);
            // The start page has to settle before the client gets to read it.
            host.RunUntilStable(120);
            var model = new AccessibilityModel(host.Graph, new AccessibleWords());
            AccessibilityPump pump = null;
            var clock = Stopwatch.StartNew();
            while (!session.Finished && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                // JsonElement is a struct: with no event yet, FirstOrDefault gives an element of
                // kind Undefined rather than null, so the kind is what tells that the addresses
                // have arrived.
                if (bridge == null && session.Events("bus").FirstOrDefault() is { ValueKind: JsonValueKind.Object } bus)
                {
                    bridge = AtspiBridge.Start(bus.GetProperty("session").GetString(), bus.GetProperty("a11y").GetString());
                    pump = new AccessibilityPump(bridge, model, host.Graph);
                }
                // Pump and frames share this thread, so the loop has to keep turning while the
                // client works: a click needs further frames before the page changes. The short
                // sleep leaves the client time to run.
                pump?.OnFrame();
                host.Frame();
                Thread.Sleep(5);
            }
            string log = session.Errors;
            Assert.True(session.Finished, "the client did not finish: " + log);
            Assert.Empty(session.Events("error").Select(e => e.ToString()));

            var app = Assert.Single(session.Events("app"));
            Assert.Equal("Cicerone", app.GetProperty("name").GetString());
            Assert.Equal("application", app.GetProperty("role").GetString());
            Assert.Equal("frame", app.GetProperty("frameRole").GetString());
            Assert.Equal("Varenta", app.GetProperty("frame").GetString());

            var trees = session.Events("tree");
            // One tree was read on the start page, the other after the click.
            Assert.Equal(2, trees.Count);
            var start = Items(trees[0]);
            Assert.Contains(("push button", "About"), start);
            Assert.Contains(("push button", "Language"), start);
            Assert.Contains(("heading", "Varenta"), start);
            var tiles = new[] { "Sights", "Old Town Walk", "History" };
            // The tiles must come in this reading order; Take(3) lets the same names turn up again
            // further on.
            Assert.Equal(tiles, start.Where(i => tiles.Contains(i.name) && i.role == "push button").Select(i => i.name).Take(3));
            // Each push button must offer exactly one action, click.
            Assert.All(trees[0].GetProperty("items").EnumerateArray().Where(i => i.GetProperty("role").GetString() == "push button"),
                i => Assert.Equal("click", Assert.Single(i.GetProperty("actions").EnumerateArray()).GetString()));

            var clicked = Assert.Single(session.Events("clicked"));
            Assert.True(clicked.GetProperty("ok").GetBoolean());
            Assert.Equal("Old Town Walk", clicked.GetProperty("title").GetString());
            // The client's own ok is not enough; the guide itself must have changed its layout.
            Assert.Equal("infoFinal", host.Graph.CurrentLayoutName);
            var info = Items(trees[1]);
            Assert.Contains(("push button", "Back"), info);
            Assert.Contains(("slider", "picture 1 of 6"), info);

            // The slider's value is the picture shown, from 1; setting it turns the slider there.
            var value = Assert.Single(session.Events("value"));
            // In order: name, current value, minimum, maximum and step.
            Assert.Equal(("picture 1 of 6", 1.0, 1.0, 6.0, 1.0), (value.GetProperty("name").GetString(), value.GetProperty("current").GetDouble(),
                value.GetProperty("minimum").GetDouble(), value.GetProperty("maximum").GetDouble(), value.GetProperty("step").GetDouble()));
            Assert.Equal(("picture 3 of 6", 3.0), (value.GetProperty("moved").GetString(), value.GetProperty("after").GetDouble()));
            // The slider counts from 1 and the pager from 0, so value 3 is index 2.
            Assert.Equal(2, host.Graph.FindComponent<SnapPager>().CurrentIndex);

            Assert.True(session.Events("hostile").Count > 0, "the client sent no hostile calls: " + log);
            // ToDictionary throws on a repeated name, so the client must report each hostile call
            // once.
            var hostile = session.Events("hostile").ToDictionary(e => e.GetProperty("what").GetString(), e => e.GetProperty("error").ToString());
            var expected = new Dictionary<string, string>
            {
                ["huge child index"] = AtspiObjects.InvalidArgs,
                ["negative child index"] = AtspiObjects.InvalidArgs,
                ["unknown path"] = AtspiObjects.UnknownObject,
                // Paths no handler serves are answered by the D-Bus library itself.
                ["path outside the tree"] = AtspiObjects.UnknownMethod,
                ["wrong signature"] = AtspiObjects.InvalidArgs,
                ["unknown method"] = AtspiObjects.UnknownMethod,
                ["unknown interface"] = AtspiObjects.UnknownInterface,
                ["unknown property"] = AtspiObjects.UnknownProperty,
                ["read-only property"] = "org.freedesktop.DBus.Error.PropertyReadOnly",
                ["cache with arguments"] = AtspiObjects.UnknownMethod,
                ["value not a number"] = AtspiObjects.InvalidArgs,
                ["value as text"] = AtspiObjects.InvalidArgs,
                ["value on a button"] = "org.freedesktop.DBus.Error.PropertyReadOnly",
            };
            // Sorting by name makes the order of the calls irrelevant, while a missing or
            // additional call still fails the comparison.
            Assert.Equal(expected.OrderBy(p => p.Key), hostile.OrderBy(p => p.Key));
            // Read after the hostile calls, to show that the application still answers with its
            // name.
            Assert.Equal("Cicerone", Assert.Single(session.Events("still")).GetProperty("name").GetString());
        }
        finally
        {
            // The bridge is null if the bus addresses never came. This block runs before the host
            // and the session are disposed, so the bridge goes while both still exist.
            bridge?.Dispose();
            GuideApp.ResetStatics();
            File.Delete(prefs);
        }
    }

    /// <summary>
    /// Flattens a tree event into role and name pairs in the client's order, which the tile check
    /// relies on; an item lacking either property throws.
    /// </summary>
    static List<(string role, string name)> Items(JsonElement tree)
        => tree.GetProperty("items").EnumerateArray().Select(i => (i.GetProperty("role").GetString(), i.GetProperty("name").GetString())).ToList();
}
