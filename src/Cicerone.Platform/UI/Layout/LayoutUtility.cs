/*
 * Settles the competing size answers of one view's components into single min, preferred and
 * flexible values, and reads or writes rect sizes by axis (0 horizontal, 1 vertical). Layout
 * groups use TakesPart to choose children and GetSizes to measure them, while ContentSizeFitter
 * asks for one size and applies it with SetSizeOnAxis. Both component walks pass each answer
 * through Take, which holds the priority rule. Widths have to be set before heights are asked for,
 * since a height answer may depend on the width. Nothing is cached here, so each query walks the
 * components again.
 */
namespace Cicerone.Platform;

/// <summary>Reads the combined layout sizes of a view from its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    enum Prop { Min, Preferred }

    public static float GetMinWidth(View v) => Get(v, 0, Prop.Min, 0);
    /// <summary>
    /// Raised to the minimum, so a min of 120 with a preferred of 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(View v) => MathF.Max(GetMinWidth(v), Get(v, 0, Prop.Preferred, 0));
    public static float GetMinHeight(View v, float width) => Get(v, 1, Prop.Min, width);
    public static float GetPreferredHeight(View v, float width) => MathF.Max(GetMinHeight(v, width), Get(v, 1, Prop.Preferred, width));

    /// <summary>The view's rect size along an axis; cheap when its anchors on that axis coincide (as layout groups set them).</summary>
    public static float SizeOnAxis(View v, int axis)
    {
        if (v.anchorMin[axis] == v.anchorMax[axis]) return v.sizeDelta[axis];
        return v.RectSize[axis];
    }

    /// <summary>Sets the rect size along one axis, whatever the anchors.</summary>
    public static void SetSizeOnAxis(View v, int axis, float size)
    {
        float parentSize = v.anchorMin[axis] == v.anchorMax[axis] ? 0 : v.ParentRect.size[axis];
        var sd = v.sizeDelta;
        // sizeDelta holds only what the anchors' share of the parent doesn't cover: with anchors 0
        // and 1 in a parent 400 wide, a size of 300 is stored as -100.
        sd[axis] = size - parentSize * (v.anchorMax[axis] - v.anchorMin[axis]);
        v.sizeDelta = sd;
    }

    /// <summary>Min, preferred and flexible size along an axis in one walk over the view's elements (heights at the view's current width).</summary>
    public static void GetSizes(View v, int axis, out float min, out float preferred, out float flexible)
    {
        float width = axis == 1 ? SizeOnAxis(v, 0) : 0;
        float bMin = 0, bPref = 0, bFlex = 0;
        // Each value tracks its own priority, so a LayoutElement that sets only a minimum still
        // leaves the preferred size to a lower-priority text or group.
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var comps = v.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].enabled || comps[i].destroyed) continue;
            if (comps[i] is LayoutElement le && le.ignoreLayout) continue;
            float mn, pf, fx;
            try
            {
                if (axis == 0) { mn = e.MinWidth; pf = e.PreferredWidth; fx = e.FlexibleWidth; }
                else { mn = e.MinHeightFor(width); pf = e.PreferredHeightFor(width); fx = e.FlexibleHeight; }
            }
            catch (Exception ex) { Log.RepeatedError(comps[i], $"Layout size of '{v.name}' failed: {ex.Message}"); continue; }
            int p = e.LayoutPriority;
            Take(mn, p, ref bMin, ref pMin);
            Take(pf, p, ref bPref, ref pPref);
            Take(fx, p, ref bFlex, ref pFlex);
        }
        min = bMin; preferred = MathF.Max(bMin, bPref); flexible = bFlex;
    }

    static void Take(float value, int priority, ref float best, ref int bestPriority)
    {
        // Zero counts as an opinion: a LayoutElement with minWidth 0 at priority 1 beats a group
        // reporting 50 at priority 0.
        if (value < 0 || float.IsNaN(value)) return;
        if (priority > bestPriority) { best = value; bestPriority = priority; }
        else if (priority == bestPriority && value > best) best = value;
    }

    /// <summary>True when a view takes part in its parent's layout (active, not ignoring layout).</summary>
    public static bool TakesPart(View v)
    {
        if (!v.activeSelf || v.destroyed) return false;
        var comps = v.components;
        // Only an enabled LayoutElement can opt its view out; disabling it brings the view back
        // into the layout.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.enabled && !le.destroyed && le.ignoreLayout) return false;
        return true;
    }

    static float Get(View v, int axis, Prop prop, float width)
    {
        // Stays 0 when no element has an opinion, so callers never receive the negative marker.
        float best = 0;
        int bestPriority = int.MinValue;
        var comps = v.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].enabled || comps[i].destroyed) continue;
            if (comps[i] is LayoutElement le && le.ignoreLayout) continue;
            float value;
            try
            {
                value = (axis, prop) switch
                {
                    (0, Prop.Min) => e.MinWidth,
                    (0, _) => e.PreferredWidth,
                    (_, Prop.Min) => e.MinHeightFor(width),
                    _ => e.PreferredHeightFor(width),
                };
            }
            catch (Exception ex) { Log.RepeatedError(comps[i], $"Layout size of '{v.name}' failed: {ex.Message}"); continue; }
            Take(value, e.LayoutPriority, ref best, ref bestPriority);
        }
        return best;
    }
}
