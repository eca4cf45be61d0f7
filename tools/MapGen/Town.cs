/*
 * Holds the map's geometry as plain data for drawing code to read; nothing here draws or projects.
 * Positions are metres with y growing north, while a Skia canvas has y growing downward, so a
 * renderer has to flip the sign. Streets are open polylines, area outlines are rings that leave
 * out the repeated first point, and labels are separate entries with their own zoom range.
 * Coordinates shared between features are typed out again in each place, so moving a landmark also
 * means moving the streets, outlines and label that meet it.
 */
using SkiaSharp;

namespace MapGen;

/// <summary>
/// The invented town of the sample guide, in metres east (x) and north (y) of the Old Bridge:
/// the river Ilva flowing east into Lake Sirin, the old town on the left (north) bank, the fortress
/// on its rock upstream, the Town Park and Mount Vida to the north, the station across the bridge
/// and the vineyards on the southern slopes. Everything the two styles draw comes from here.
/// </summary>
public static class Town
{
    /// <summary>
    /// Degrees, unlike the metre offsets below. At this latitude a degree of longitude is about
    /// 0.71 of a degree of latitude (roughly 79 km against 111 km), so x and y need different
    /// factors when turned into degrees.
    /// </summary>
    public const double AnchorLatitude = 44.62, AnchorLongitude = 19.90;

    /// <summary>
    /// The values run from 0 to 3 in this order; a kind inserted in the middle renumbers those
    /// after it.
    /// </summary>
    public enum Road { Main, Street, Lane, Path }

    /// <summary>
    /// Points are joined in array order. Record equality compares the array by reference, so two
    /// streets with equal vertices still count as different.
    /// </summary>
    public sealed record Street(string Name, Road Kind, SKPoint[] Points);
    /// <summary>
    /// X and Y place the label itself, not the feature it names. The default MaxZoom of 99 works as
    /// "no upper limit"; entries that skip Italic pass MaxZoom by name.
    /// </summary>
    public sealed record Place(string Name, float X, float Y, int MinZoom, float Size = 1f, bool Italic = false, int MaxZoom = 99);
    public sealed record Sight(string Key, float X, float Y);

    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// The centre line, listed downstream from west to east. Its last point lies about 170 m inside
    /// the lake's western shore, so the two shapes overlap and leave no gap at the mouth.
    /// </summary>
    public static readonly SKPoint[] River =
    {
        P(-9000, -900), P(-6500, -500), P(-4200, -250), P(-2800, 60), P(-1900, 170), P(-1300, 240), P(-900, 200),
        P(-500, 110), P(0, 0), P(500, -90), P(950, -260), P(1350, -330), P(1700, -260), P(2000, -120), P(2300, -40),
    };
    /// <summary>
    /// In metres across, so the banks lie 37.5 m either side of the centre line. The Old Bridge,
    /// 220 m long, reaches well past both.
    /// </summary>
    public const float RiverWidth = 75;

    /// <summary>
    /// Runs anticlockwise (with y north) from the south side of the river mouth; the closing edge
    /// from the last point back to the first crosses the mouth.
    /// </summary>
    public static readonly SKPoint[] Lake =
    {
        P(2150, -420), P(2600, -950), P(3600, -1500), P(5200, -1700), P(7600, -1300), P(9800, -600), P(10800, 600),
        P(10200, 2100), P(8200, 2900), P(5800, 2600), P(3900, 1700), P(2800, 900), P(2250, 320), P(2120, 60),
    };

    public static readonly (float x, float y, float rx, float ry)[] Islands = { (5600, 300, 420, 240), (7400, -300, 260, 170), (6700, 1300, 180, 120) };

    /// <summary>The eagle rock with the fortress.</summary>
    public static readonly (float x, float y, float rx, float ry) FortressHill = (-860, 470, 330, 240);
    /// <summary>
    /// Fits inside the FortressHill ellipse when rx and ry are taken as half-axes (x from -1190 to
    /// -530, y from 230 to 710); keep it there if either one moves.
    /// </summary>
    public static readonly SKPoint[] FortressWalls = { P(-1010, 420), P(-930, 560), P(-760, 590), P(-680, 480), P(-740, 370), P(-900, 350) };
    public static readonly SKPoint FortressKeep = P(-850, 480);

    /// <summary>Mount Vida and its forest north of the town.</summary>
    public static readonly (float x, float y, float r) Mountain = (900, 4400, 2600);
    /// <summary>
    /// Reaches further south than the Mountain circle, to about y = 1380 against 1800, so the trees
    /// begin close to the town's edge.
    /// </summary>
    public static readonly SKPoint[] Forest =
    {
        P(-1800, 1900), P(-600, 1450), P(700, 1380), P(1900, 1600), P(3300, 2500), P(3600, 4300), P(2900, 6400),
        P(900, 7200), P(-1300, 6600), P(-2500, 4700), P(-2600, 2900),
    };

    /// <summary>
    /// Vine Lane starts on the vertex (600, -1150), and Wine Road enters near (-200, -1100).
    /// </summary>
    public static readonly SKPoint[] Vineyards =
    {
        P(-3300, -1150), P(-1200, -1050), P(600, -1150), P(1900, -1300), P(2300, -1900), P(1900, -3000),
        P(300, -3400), P(-1700, -3300), P(-3300, -2700), P(-3800, -1800),
    };

    public static readonly SKPoint[] OldTown = { P(-620, 90), P(-420, 40), P(40, 45), P(640, -30), P(720, 300), P(620, 820), P(100, 880), P(-420, 760), P(-640, 420) };
    public static readonly SKPoint[] NewTownNorth = { P(-700, 760), P(100, 880), P(640, 830), P(1500, 600), P(1750, 1150), P(1300, 1500), P(-300, 1450), P(-800, 1150) };
    public static readonly SKPoint[] SouthBank = { P(-900, -150), P(-300, -70), P(400, -170), P(1100, -380), P(1250, -1000), P(300, -1060), P(-800, -980), P(-1100, -560) };
    public static readonly SKPoint[] Harbourside = { P(1500, -180), P(2080, -90), P(2120, 260), P(1700, 380), P(1350, 150) };

    public static readonly SKPoint[] MarketSquare = { P(-130, 270), P(10, 270), P(20, 370), P(-120, 380) };
    public static readonly SKPoint ClockTower = P(-55, 325);
    public static readonly SKPoint[] CathedralSquare = { P(150, 390), P(290, 385), P(300, 470), P(160, 480) };
    public static readonly SKPoint Cathedral = P(225, 505);
    public static readonly SKPoint Museum = P(380, 50);
    /// <summary>
    /// Lies within NewTownNorth, so an opaque fill of that quarter has to be painted before the
    /// park.
    /// </summary>
    public static readonly SKPoint[] Park = { P(120, 900), P(560, 880), P(600, 1250), P(150, 1270) };
    public static readonly SKPoint ValleyStation = P(380, 1230);
    public static readonly SKPoint Summit = P(900, 4350);
    public static readonly SKPoint Station = P(120, -720);
    /// <summary>
    /// The track is a straight east-west line given by its y alone; Station lies 40 m north of it.
    /// </summary>
    public static readonly float RailwayY = -760;
    /// <summary>
    /// Starts on land, since the shore here is near x = 2127, and stops 10 m short of the
    /// Lighthouse.
    /// </summary>
    public static readonly SKPoint[] Pier = { P(2100, -70), P(2390, -10) };
    public static readonly SKPoint Lighthouse = P(2400, -8);
    public static readonly SKPoint OldCellars = P(-700, 250);
    public static readonly SKPoint TouristInfo = P(15, 300);

    /// <summary>
    /// Many junctions repeat a vertex: North Road meets Riverside at (500, -20), Tower Lane at
    /// (620, 400) and Park Road at (700, 1260). Others are plain crossings, such as New Bridge over
    /// Riverside near (1015, -200), so the list can't serve as a routing graph by matching
    /// vertices.
    /// </summary>
    public static readonly Street[] Streets =
    {
        new("Old Bridge", Road.Main, new[] { P(0, -110), P(0, 110) }),
        new("Station Road", Road.Main, new[] { P(0, -110), P(40, -400), P(120, -690) }),
        new("Riverside", Road.Main, new[] { P(-1400, 330), P(-900, 300), P(-500, 170), P(0, 70), P(500, -20), P(950, -190), P(1350, -250), P(1750, -170), P(2100, -60) }),
        new("South Quay", Road.Street, new[] { P(-1100, -150), P(-500, -40), P(0, -70), P(500, -160), P(950, -330), P(1250, -420) }),
        new("New Bridge", Road.Main, new[] { P(1000, -420), P(1020, -120) }),
        new("Kovačka Street", Road.Lane, new[] { P(0, 70), P(-40, 150), P(-70, 270) }),
        new("Cathedral Lane", Road.Lane, new[] { P(20, 330), P(150, 420) }),
        new("Linden Alley", Road.Street, new[] { P(225, 470), P(260, 650), P(300, 900) }),
        new("Park Road", Road.Main, new[] { P(-800, 1200), P(150, 1280), P(700, 1260), P(1500, 1100) }),
        new("North Road", Road.Main, new[] { P(500, -20), P(620, 400), P(640, 880), P(700, 1260) }),
        new("Castle Road", Road.Street, new[] { P(-500, 170), P(-620, 300), P(-700, 400), P(-760, 470) }),
        new("Market Street", Road.Street, new[] { P(-120, 380), P(-300, 560), P(-420, 760), P(-800, 1150) }),
        new("Salt Lane", Road.Lane, new[] { P(10, 270), P(200, 200), P(380, 90) }),
        new("Tower Lane", Road.Lane, new[] { P(290, 385), P(480, 330), P(620, 400) }),
        new("Hospital Street", Road.Street, new[] { P(300, 900), P(640, 880), P(1100, 820), P(1500, 600) }),
        new("Wine Road", Road.Main, new[] { P(120, -690), P(-200, -1100), P(-700, -1700), P(-1500, -2300), P(-2700, -2700) }),
        new("Cellar Path", Road.Path, new[] { P(-700, 400), P(-700, 250), P(-560, 140) }),
        new("Pine Trail", Road.Path, new[] { P(380, 1230), P(150, 1800), P(600, 2600), P(300, 3400), P(900, 4350) }),
        new("Lake Road", Road.Main, new[] { P(1020, -120), P(1500, 150), P(2100, 300), P(2800, 1000), P(3900, 1900) }),
        new("Harbour Road", Road.Street, new[] { P(1750, -170), P(2050, -60) }),
        new("Vine Lane", Road.Path, new[] { P(600, -1150), P(200, -1700), P(-300, -2300) }),
    };

    /// <summary>Small lanes of the old town between the named streets, drawn from close zoom on.</summary>
    public static readonly SKPoint[][] Alleys =
    {
        new[] { P(-300, 120), P(-250, 260), P(-120, 300) }, new[] { P(-420, 250), P(-130, 300) },
        new[] { P(-200, 420), P(100, 560), P(260, 650) }, new[] { P(-350, 650), P(0, 700), P(260, 700) },
        new[] { P(400, 470), P(620, 600) }, new[] { P(100, 200), P(120, 330) }, new[] { P(-500, 500), P(-250, 480), P(-120, 380) },
        new[] { P(300, 250), P(480, 330) }, new[] { P(-250, -300), P(350, -330), P(700, -420) }, new[] { P(-500, -500), P(500, -560), P(900, -700) },
        new[] { P(-400, -150), P(-450, -700) }, new[] { P(500, -160), P(600, -700) }, new[] { P(300, 1050), P(1200, 1000) },
        new[] { P(-400, 900), P(-300, 1400) }, new[] { P(900, 700), P(1000, 1300) },
    };

    /// <summary>
    /// Zoom ranges hand over from one label to the next: Varenta ends at 14 and Old Town starts at
    /// 15, then the squares and museum start at 17 after Old Town ends at 16. Ilva is listed twice
    /// for the same reason, far upstream up to 15 and near the bridges from 16.
    /// </summary>
    public static readonly Place[] Places =
    {
        new("Varenta", 100, 400, 10, 1.5f, MaxZoom: 14), new("Lake Sirin", 6000, 1000, 11, 1.3f, true), new("Ilva", -3200, 150, 12, 1.1f, true, 15),
        new("Ilva", 700, -260, 16, 1f, true), new("Mount Vida", 900, 4100, 13, 1.15f), new("Old Town", 250, 640, 15, 1.1f, MaxZoom: 16),
        new("Orlovac Fortress", -850, 660, 15), new("Old Market Square", -55, 410, 17), new("Cathedral of St. Lucian", 225, 580, 17),
        new("Town Park", 360, 1080, 15), new("Station", 120, -660, 15), new("Vineyards", -800, -2100, 13, 1.1f, true),
        new("Sirin Harbour", 2000, 180, 15), new("Town Museum", 380, 100, 17), new("Red Lighthouse", 2400, 60, 17),
        new("Old Cellars", -640, 230, 17), new("Cable car", 520, 1360, 16),
    };
}
