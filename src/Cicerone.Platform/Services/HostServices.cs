namespace Cicerone.Platform;

/// <summary>
/// What a host gives the guide it runs: the user's folders, the tile servers' rules, the network,
/// the picture limit and the other settings a deployer chooses. The host (the desktop program, the
/// headless host of tests and flows) makes one, hands it to its <see cref="HostCore"/>, and every
/// component reaches it through its scene graph (<see cref="Component.Services"/>); code outside
/// the scene graph is given what it needs when it is made. Two hosts in one process each have their own.
/// </summary>
public sealed class HostServices
{
    /// <summary>The user's configuration, cache and state folders.</summary>
    public XdgPaths Paths { get; set; } = XdgPaths.FromEnvironment();

    /// <summary>How map tiles are fetched and kept.</summary>
    public TilePolicy Tiles { get; set; } = new();

    /// <summary>Whether the network is there, and the browser outside the guide.</summary>
    public NetworkPolicy Network { get; set; } = new();
}
