using System.Collections;
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Found;
        protected internal override void OnUpdate()
        {
            if (Scene.FindWithTag("CP") is not null) Found++;
        }
        protected internal override void OnLateUpdate() => Transform.Position += Vector3.UnitZ * Time.DeltaTime;
        protected internal override void OnFixedStep() { }
        protected internal override void OnGui(Gui gui) => gui.Button(new RectF(0, 0, 100, 30), "Show Banner");

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var engine = TestEngine.WithScene(s =>
        {
            for (int i = 0; i < 20; i++)
            {
                var o = s.CreateObject("o" + i);
                var b = o.AddComponent<Busy>();
                s.CreateObject("child", o).AddComponent<Button>();
            }
            s.CreateObject("bay").Tag = "CP";
        });
        foreach (var b in engine.ActiveScene!.FindObjectsOfType<Busy>())
        {
            b.StartRoutine(b.EveryFrame());
            b.Invoke(() => { }, 1000f);
        }
        void Frame()
        {
            engine.Update(TestEngine.Frame);
            engine.RunGui(engine.HeadlessGui);
        }
        for (int i = 0; i < 10; i++) Frame();

        // Steady garbage shows in every block of frames. The runtime itself may allocate once on
        // this thread while the frames run (it tiers a hot method up, on a busy machine late), so
        // a block with bytes is measured again, up to three times.
        long bytes = 0;
        for (int block = 0; block < 3; block++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
        }
        Assert.Equal(0, bytes);
    }
}
