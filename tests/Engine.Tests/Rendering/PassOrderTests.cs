/*
 * Checks when render passes run: their order among themselves, their place around the built-in
 * stages, and what happens when one throws or its feature is inactive. Tests hand ProbePass
 * objects to a PassesFeature, install it with RenderFixture.UseFeatures and render. They then read
 * either the journal the passes share or the commands the device recorded. A camera is added first
 * in each test, since the passes run as part of a camera's frame.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class PassOrderTests
{
    public PassOrderTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Passes_run_by_ascending_event_then_enqueue_order()
    {
        RenderFixture.AddCamera();
        var journal = new List<string>();
        // The latest pass is enqueued first and the earliest last, so enqueue order alone cannot
        // give the expected result. The two passes with equal events come from different features,
        // which shows that ties follow the order of the features too.
        RenderFixture.UseFeatures(
            new PassesFeature(new ProbePass("late", (RenderPassEvent)600, journal), new ProbePass("first300", RenderPassEvent.AfterRenderingOpaques, journal)),
            new PassesFeature(new ProbePass("second300", RenderPassEvent.AfterRenderingOpaques, journal), new ProbePass("early", RenderPassEvent.AfterRenderingShadows, journal)));

        RenderFixture.Render();

        // Journal entries read "name:step". Only the execute steps are kept, and the part before
        // the colon is the pass name.
        Assert.Equal(["early", "first300", "second300", "late"], journal.Where(j => j.EndsWith(":execute", StringComparison.Ordinal)).Select(j => j.Split(':')[0]));
    }

    [Fact]
    public void Every_pass_is_set_up_before_any_runs_and_cleaned_up_after_all_ran()
    {
        RenderFixture.AddCamera();
        var journal = new List<string>();
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("a", (RenderPassEvent)100, journal), new ProbePass("b", (RenderPassEvent)500, journal)));

        RenderFixture.Render();

        // Setup and cleanup each go through the whole list of passes, while configure and execute
        // alternate, so b is configured only after a has executed.
        Assert.Equal(["a:setup", "b:setup", "a:configure", "a:execute", "b:configure", "b:execute", "a:cleanup", "b:cleanup"], journal);
    }

    [Fact]
    public void Passes_at_the_stage_events_run_around_the_built_in_stages()
    {
        RenderFixture.AddCamera();
        RenderFixture.AddCube("opaque", new Vector3(0, 0, 5));
        RenderFixture.AddCube("glass", new Vector3(0, 0, 6), new Material(Shader.UnlitTransparent, "glass"));
        var marks = new List<string>();
        var device = new RecordingDevice();
        // Builds a pass whose only trace is a named sample in the device log, where it can be
        // compared with the built-in draws and copies.
        RenderPass Marker(string name, int passEvent) => new ProbePass(name, (RenderPassEvent)passEvent)
        {
            OnExecute = (context, _) =>
            {
                var cmd = CommandBufferPool.Get(name);
                cmd.BeginSample(name);
                context.ExecuteCommandBuffer(cmd);
                // Returned to the pool only after the context has been given the commands, as a
                // pooled buffer may be handed out again.
                CommandBufferPool.Release(cmd);
            },
        };
        // Enqueued in descending event order, so the ascending result must come from sorting.
        RenderFixture.UseFeatures(new PassesFeature(Marker("after-transparents", 500), Marker("before-transparents", 450), Marker("after-opaques", 300)));

        RenderPipeline.RenderAll(device, 64, 32);

        // Turns the log into readable steps. Commands that matter to no assertion, sample ends
        // among them, become null and are dropped by OfType.
        var order = device.Log.Select(c => c switch
        {
            DrawRecord d => "draw " + d.Mesh,
            CopyDepthRecord => "copy depth",
            SampleRecord { Begin: true } s => s.Name,
            _ => null,
        }).OfType<string>().ToList();
        // The depth copy falls between the opaque draw and the pass at 300, and the transparent
        // draw between the passes at 450 and 500.
        Assert.Equal(["draw opaque", "copy depth", "after-opaques", "before-transparents", "draw glass", "after-transparents"], order);
    }

    [Fact]
    public void A_failing_pass_is_logged_by_name_and_the_frame_goes_on()
    {
        RenderFixture.AddCamera();
        var journal = new List<string>();
        RenderFixture.UseFeatures(new PassesFeature(
            new ProbePass("Broken", (RenderPassEvent)300, journal) { OnExecute = (_, _) => throw new InvalidOperationException("boom") },
            new ProbePass("Next", (RenderPassEvent)400, journal)));
        // Capture has to start before the render, or the error would be logged unseen.
        using var console = EngineConsole.Capture();

        var device = RenderFixture.Render();

        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("'Broken'") && e.Text.Contains("boom"));
        Assert.Contains("Next:execute", journal);
        // The blit with the Present material shows that the frame was carried through to the
        // screen after the failure.
        Assert.Contains(device.Log, c => c is BlitRecord { Material: "Present" });
    }

    [Fact]
    public void Features_are_created_once_until_the_asset_is_marked_dirty()
    {
        RenderFixture.AddCamera();
        var feature = new PassesFeature();
        RenderFixture.UseFeatures(feature);

        RenderFixture.Render();
        RenderFixture.Render();
        RenderPipeline.Asset.DefaultRenderer.SetDirty();
        RenderFixture.Render();

        // Three frames but two creations: one serves the first two frames, and SetDirty brings
        // about the second.
        Assert.Equal(2, feature.Creates);
    }

    [Fact]
    public void An_inactive_feature_adds_no_passes()
    {
        RenderFixture.AddCamera();
        var journal = new List<string>();
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("p", (RenderPassEvent)300, journal)) { IsActive = false });

        RenderFixture.Render();

        // ProbePass notes even its setup, so an empty journal means the pass was never taken into
        // the frame.
        Assert.Empty(journal);
    }
}
