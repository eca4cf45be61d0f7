using Xunit;

namespace Cicerone.Platform.Tests.Services;

public class XdgPathsTests
{
    public static TheoryData<string, string, string, string, string, string> Environments => new()
    {
        // config, cache, state variables as set -> the guide's three folders
        { null, null, null, "/home/v/.config/cicerone", "/home/v/.cache/cicerone", "/home/v/.local/state/cicerone" },
        { "/etc/xdg-user", "/var/cache/u", "/var/lib/u", "/etc/xdg-user/cicerone", "/var/cache/u/cicerone", "/var/lib/u/cicerone" },
        { "", "", "", "/home/v/.config/cicerone", "/home/v/.cache/cicerone", "/home/v/.local/state/cicerone" },
        // relative folders are not to be used: they would land wherever the guide was started
        { "conf", "./cache", "state/here", "/home/v/.config/cicerone", "/home/v/.cache/cicerone", "/home/v/.local/state/cicerone" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Each_folder_comes_from_its_variable_when_that_is_an_absolute_path_and_from_home_otherwise(
        string config, string cache, string state, string wantConfig, string wantCache, string wantState)
    {
        var env = new Dictionary<string, string> { ["HOME"] = "/home/v", ["XDG_CONFIG_HOME"] = config, ["XDG_CACHE_HOME"] = cache, ["XDG_STATE_HOME"] = state };
        var paths = XdgPaths.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.Equal((wantConfig, wantCache, wantState), (paths.Config, paths.Cache, paths.State));
    }
}

public class HostServicesTests : IDisposable
{
    readonly LocalHttpServer server = new();
    readonly string cacheA = Directory.CreateTempSubdirectory("cicerone-host-a-").FullName;
    readonly string cacheB = Directory.CreateTempSubdirectory("cicerone-host-b-").FullName;

    public void Dispose()
    {
        server.Dispose();
        foreach (var dir in new[] { cacheA, cacheB }) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static ITileProvider ProviderOn(HeadlessHost host, string template)
    {
        var source = new View("style").AddComponent<TileSource>();
        source.url = template;
        host.Graph.Attach(source.view, null);
        return source.CreateProvider();
    }

    [Fact]
    public void Two_hosts_in_one_process_keep_their_own_tile_rules()
    {
        server.Answer = _ => new(200, Maps.MapFixtures.Png(), "Cache-Control: max-age=3600\r\n");
        var offline = new HostServices { Tiles = new TilePolicy { Offline = true, CacheDir = cacheA } };
        var online = new HostServices { Tiles = new TilePolicy { CacheDir = cacheB, UserAgent = "kiosk-7" } };
        using var a = new HeadlessHost(new ResourceStore(), 256, 256, offline);
        using var b = new HeadlessHost(new ResourceStore(), 256, 256, online);
        var tile = new TileId(1, 0, 0);

        Assert.Null(ProviderOn(a, server.Template).Fetch(tile, default));
        Assert.Equal(0, server.Requests);
        Assert.NotNull(ProviderOn(b, server.Template).Fetch(tile, default));
        Assert.Equal((1, "kiosk-7"), (server.Requests, server.UserAgent));
        Assert.Empty(Directory.EnumerateFiles(cacheA, "*", SearchOption.AllDirectories));
        Assert.NotEmpty(Directory.EnumerateFiles(cacheB, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Two_hosts_in_one_process_keep_their_own_position_source_and_video_decoding()
    {
        var film = Path.Combine(cacheA, "film.mp4");
        File.WriteAllBytes(film, new byte[16]);
        var here = new FixedLocationSource(45.2551, 19.8451);
        here.Start();
        var video = new ScriptedVideo();
        using var a = new HeadlessHost(new ResourceStore(), 256, 256, new HostServices { Location = { Source = here }, Media = { Video = video } });
        using var b = new HeadlessHost(new ResourceStore(), 256, 256, new HostServices());

        T On<T>(HeadlessHost host) where T : Component, new()
        {
            var view = new View(typeof(T).Name);
            host.Graph.Attach(view);
            return view.AddComponent<T>();
        }
        var (located, unlocated) = (On<DeviceLocation>(a), On<DeviceLocation>(b));
        var (playerA, playerB) = (On<VideoPlayer>(a), On<VideoPlayer>(b));
        foreach (var player in new[] { playerA, playerB })
        {
            player.playOnAwake = false;
            player.clip = new VideoClip("film", film);
            player.Prepare();
        }
        a.Frame(); b.Frame();

        Assert.Equal(45.2551, located.Service.Latitude, 4);
        Assert.Null(unlocated.Service);
        Assert.Null(playerA.Error);
        Assert.Equal(VideoBackend.NoneMessage, playerB.Error);
    }
}
