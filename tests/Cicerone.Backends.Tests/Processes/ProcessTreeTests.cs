using System.Diagnostics;
using Cicerone.Backends;
using Xunit;

namespace Cicerone.Backends.Tests.Processes;

/// <summary>The processes below one (the browser's helpers), found from the kernel's child lists, with their sizes read either way.</summary>
public sealed class ProcessTreeTests
{
    [Fact]
    public void A_tree_holds_the_root_its_children_and_theirs_and_resident_sizes_are_never_below_proportional_ones()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sh")) return;
        // The root, a child, a child shell and its own child (the shell's "; :" keeps it from becoming its sleep).
        using var root = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "sleep 60 & sh -c 'sleep 60; :' & wait"]) { UseShellExecute = false });
        try
        {
            var clock = Stopwatch.StartNew();
            List<ProcessTree.Member> tree;
            // A forked child shows its parent's command until it has started its own: wait for both sleeps.
            static int Sleeps(List<ProcessTree.Member> t) => t.Count(m => m.Command.StartsWith("sleep", StringComparison.Ordinal));
            do { Thread.Sleep(20); tree = ProcessTree.Read(root.Id); }
            while ((tree.Count < 4 || Sleeps(tree) < 2) && clock.Elapsed < TimeSpan.FromSeconds(30));

            Assert.Equal(4, tree.Count);
            Assert.Equal(root.Id, tree[0].Pid);
            var pids = tree.Select(m => m.Pid).ToHashSet();
            Assert.All(tree.Skip(1), m => Assert.Contains(m.ParentPid, pids));
            Assert.Contains(tree, m => m.ParentPid != root.Id);   // the grandchild
            Assert.Equal(2, Sleeps(tree));

            var resident = ProcessTree.Read(root.Id, proportional: false).ToDictionary(m => m.Pid, m => m.Bytes);
            Assert.Equal(pids, resident.Keys.ToHashSet());
            Assert.All(tree, m => Assert.True(resident[m.Pid] >= m.Bytes && m.Bytes > 0, $"pid {m.Pid}: resident {resident[m.Pid]}, proportional {m.Bytes}"));
        }
        finally { root.Kill(entireProcessTree: true); root.WaitForExit(); }
        Assert.Empty(ProcessTree.Read(root.Id));
    }
}
