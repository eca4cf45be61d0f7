using Cicerone.Platform;

namespace Cicerone;

public sealed partial class TourScene
{
    /// <summary>
    /// Builds the tour page: the bars, then the tour becomes the tour in progress and the layout's
    /// <see cref="TourPage"/> fills the summary, one "Prefabs/TourStop" row per stop under
    /// <paramref name="parent"/>, the next-stop button and the map.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        var plan = TourPlan.Of(LoadData.data, body);
        foreach (var p in plan.Problems.Take(10)) Log.Warn($"tour \"{LoadData.data}\": {p}");
        var session = Tours.Begin(plan, LoadData.language, body ?? new TourBody());
        var page = Views.FindComponent<TourPage>();
        if (page == null)
        {
            Log.Warn($"The layout \"{Layouts.CurrentName}\" has no TourPage; the tour's stops are not shown");
            return;
        }
        page.Fill(session, parent);
    }
}
