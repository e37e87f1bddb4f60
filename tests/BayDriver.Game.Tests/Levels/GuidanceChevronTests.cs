using System.Numerics;
using BayDriver.Engine.Rendering;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;

namespace BayDriver.Game.Tests.Levels;

/// <summary>The guidance arrow as the player sees it: level chevrons over the driven car, heading for the active bay, bobbing, drawn over everything.</summary>
[Collection("Statics")]
public class GuidanceChevronTests
{
    [Fact]
    public void The_chevrons_of_the_driven_car_head_for_the_active_bay_bob_and_are_drawn_on_top()
    {
        using var h = new LevelHarness();
        h.Load(LevelCatalog.RecordFor(1)!.Name);
        h.Run(0.5f);
        var chevron = h.Scene.FindObjectsOfType<GuidanceChevron>().Single(c => c.IsLive);
        Assert.True(chevron.SceneObject.GetComponent<Shape>()!.OnTop);

        var bay = h.Scene.FindWithTag(Tags.CheckPoint)!;
        var heights = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            h.Frame();
            heights.Add(chevron.Transform.Position.Y);
            var to = bay.Transform.Position - chevron.Transform.Position;
            var want = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
            var forward = Vector3.Transform(Vector3.UnitZ, chevron.Transform.Rotation);
            var heading = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
            Assert.True(Vector3.Dot(heading, want) > 0.999f, $"heading {heading}, bay lies along {want}");
            // Nearly level: only the small lift of the tip.
            Assert.InRange(forward.Y, 0.2f, 0.4f);
        }
        Assert.True(heights.Max() - heights.Min() > 0.1f, $"bobbed only {heights.Max() - heights.Min()} m");
    }
}
