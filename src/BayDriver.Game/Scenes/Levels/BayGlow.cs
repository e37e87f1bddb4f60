using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The active bay's glow breathing: its fill, its gold edges and the low light walls round it
/// brighten and fade once a second or so. It rides on the bay, so it is seen exactly while the bay
/// is the active one.
/// </summary>
public sealed class BayGlow : Behaviour
{
    public Shape[] shapes = [];

    /// <summary>Radians per second of real time (a paused level still glows).</summary>
    public float speed = 4f;

    private Color[] _base = [];

    // The builder has coloured the shapes by the time the bay is created.
    protected override void OnCreate()
    {
        _base = new Color[shapes.Length];
        for (int i = 0; i < shapes.Length; i++) _base[i] = shapes[i].Color;
    }

    protected override void OnUpdate()
    {
        float k = 0.7f + 0.3f * MathF.Sin(speed * (float)Time.UnscaledTime);
        for (int i = 0; i < shapes.Length; i++) shapes[i].Color = _base[i].WithAlpha(MathF.Min(1f, _base[i].A * k));
    }
}
