using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Processes pointer and key input against the hit targets of the last drawn frame.</summary>
public interface IInputProcessor
{
    void Process(UiSystem ui);
}

/// <summary>
/// The frame loop shared by the desktop window and the headless host. One frame:
/// advance the clock, drain the main-thread queue, update audio, take input, then the scene
/// graph's frame (start step, input events, Update, routines, LateUpdate, queued destroys and a
/// pending layout load), then the one layout pass of the frame and the draw list. Input events are
/// tested against the hit targets of the last drawn frame (rebuilt first when the tree changed).
/// </summary>
public sealed class HostCore
{
    public SceneGraph Graph { get; }
    public UiSystem Ui { get; }
    public IInputProcessor Events { get; set; }
    /// <summary>The keyboard focus (Tab, arrows, Enter and Space, the focus ring).</summary>
    public KeyboardFocus Focus { get; }
    public LayoutReader Reader { get; private set; }
    public ResourceStore Store { get; private set; }

    /// <summary>The services this host gives the guide (the same object as <see cref="SceneGraph.Services"/>).</summary>
    public HostServices Services => Graph.Services;

    public HostCore(ResourceStore store, HostServices services = null)
    {
        Graph = new SceneGraph(() => Time.time, () => Time.frameCount, services);
        UseStore(store);
        SceneGraph.Current = Graph;
        Ui = new UiSystem(Graph);
        Graph.LayoutProvider = name =>
        {
            try { return Reader.ReadLayout(name); }
            catch (LayoutException e) { Log.Error($"Screen layout \"{name}\" is broken: {e.Message}"); return null; }
        };
        Graph.TemplateProvider = path =>
        {
            try { return Reader.ReadTemplate(path); }
            catch (LayoutException e) { Log.Error($"View template \"{path}\" is broken: {e.Message}"); return null; }
        };
        Events = new EventSystem();
        Focus = new KeyboardFocus(Graph, Ui);
        Graph.BeforeUpdate += () =>
        {
            try { Events?.Process(Ui); }
            catch (Exception e) { Log.RepeatedError(this, $"Input processing failed: {e.Message}"); }
            try { Focus.Process(); }
            catch (Exception e) { Log.RepeatedError(Focus, $"Keyboard focus failed: {e.Message}"); }
        };
    }

    /// <summary>Switches the resources (and the layouts and templates read from them) to another store.</summary>
    public void UseStore(ResourceStore store)
    {
        Store = store;
        Services.Resources = store;
        Reader = new LayoutReader(store);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> with this frame's device input.</summary>
    public DrawList Frame(float deltaSeconds, RawInput input)
    {
        Time.Advance(deltaSeconds);
        MainThread.Drain();
        try { Services.Media.Audio.Update(deltaSeconds); }
        catch (Exception e) { Log.Error($"Audio update failed: {e.Message}"); }
        Input.BeginFrame(input);
        ScreenRotation.HandleKeys();
        Graph.Frame();
        // Faults of single views are caught inside; this keeps a fault of the passes themselves from ending the run.
        try { Ui.Layout(); }
        catch (Exception e) { Log.RepeatedError(Ui, $"Layout pass failed: {e.Message}"); }
        DrawList list;
        try { list = Ui.BuildDrawList(); }
        catch (Exception e) { Log.RepeatedError(Graph, $"Building the draw list failed: {e.Message}"); return new DrawList(); }
        try { Focus.DrawRing(list); }
        catch (Exception e) { Log.RepeatedError(Focus, $"Drawing the focus ring failed: {e.Message}"); }
        try { list.Scene3D = Frame3D.Collect(Graph); }
        catch (Exception e) { Log.RepeatedError(typeof(Frame3D), $"Collecting the 3D picture failed: {e.Message}"); list.Scene3D = null; }
        return list;
    }
}
