using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// Each per-frame hook runs its components in the order they were added, and sees each one as
/// it is when the loop reaches it: a component switched off by an earlier one this phase is
/// skipped, one switched back on runs if it still lies ahead, a destroyed one runs until the
/// frame ends and never again, one added mid-phase starts next frame at the end of the line,
/// and one that throws drops out while the ones after it still run.
/// </summary>
public sealed class UpdateOrderTests
{
    public enum Hook
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    [Theory]
    [InlineData(Hook.FixedUpdate)]
    [InlineData(Hook.Update)]
    [InlineData(Hook.LateUpdate)]
    public void Components_run_in_the_order_added_as_they_stand_when_the_loop_reaches_them(Hook hook)
    {
        var engine = new Engine();
        // One physics step a frame, so FixedUpdate runs exactly once per frame too.
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var calls = new List<string>();
        var p = Add(engine, calls, hook, "P");
        var driver = engine.CreateObject("driver").AddComponent(new Driver { Hook = hook, Calls = calls });
        var q = Add(engine, calls, hook, "Q");
        var r = Add(engine, calls, hook, "R");
        var bomb = Add(engine, calls, hook, "B");
        var s = Add(engine, calls, hook, "S");
        var t = new Recorder { Hook = hook, Calls = calls, Label = "T" };

        // The driver's script, by frame: what it does when its own hook runs.
        driver.Script = frame =>
        {
            switch (frame)
            {
                case 2:
                    // P already ran this frame; R lies ahead and is skipped.
                    p.enabled = false;
                    r.enabled = false;
                    break;
                case 3:
                    // P is behind the loop: back next frame. R is ahead: runs now.
                    p.enabled = true;
                    r.enabled = true;
                    break;
                case 4:
                    // Q still runs this frame (destroys take effect at its end); T joins, starts next frame.
                    engine.Destroy(q.gameObject);
                    engine.CreateObject("t").AddComponent(t);
                    break;
                case 6:
                    // Off and on again before the loop reaches it: it runs.
                    s.gameObject.SetActive(false);
                    s.gameObject.SetActive(true);
                    bomb.Throw = true;
                    break;
                default:
                    break;
            }
        };

        var frames = new List<string>();
        for (var frame = 1; frame <= 7; frame++)
        {
            calls.Clear();
            driver.Frame = frame;
            host.Frame();
            frames.Add(string.Join(" ", calls));
        }

        Assert.Equal(
            new[]
            {
                "P drv Q R B S",
                "P drv Q B S",
                "drv Q R B S",
                "P drv Q R B S",
                "P drv R B S T",
                "P drv R S T",
                "P drv R S T",
            },
            frames);
        var fault = Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"{hook} of Recorder on 'B' threw", fault.Text, StringComparison.Ordinal);
    }

    private static Recorder Add(Engine engine, List<string> calls, Hook hook, string label) =>
        engine.CreateObject(label).AddComponent(new Recorder { Hook = hook, Calls = calls, Label = label });

    private sealed class Recorder : Component
    {
        public Hook Hook;
        public List<string> Calls = null!;
        public string Label = "";
        public bool Throw;

        private void Run(Hook hook)
        {
            if (hook != Hook)
            {
                return;
            }
            if (Throw)
            {
                throw new InvalidOperationException("boom");
            }
            Calls.Add(Label);
        }

        protected internal override void FixedUpdate() => Run(Hook.FixedUpdate);

        protected internal override void Update() => Run(Hook.Update);

        protected internal override void LateUpdate() => Run(Hook.LateUpdate);
    }

    private sealed class Driver : Component
    {
        public Hook Hook;
        public List<string> Calls = null!;
        public Action<int> Script = _ => { };
        public int Frame;

        private void Run(Hook hook)
        {
            if (hook != Hook)
            {
                return;
            }
            Calls.Add("drv");
            Script(Frame);
        }

        protected internal override void FixedUpdate() => Run(Hook.FixedUpdate);

        protected internal override void Update() => Run(Hook.Update);

        protected internal override void LateUpdate() => Run(Hook.LateUpdate);
    }
}
