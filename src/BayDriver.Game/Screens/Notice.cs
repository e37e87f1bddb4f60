using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Screens;

/// <summary>
/// A short message over a screen (a level the build does not have): <see cref="Show"/> puts the
/// text on <see cref="label"/> and shows <see cref="panel"/> for <see cref="seconds"/> of real time.
/// </summary>
public sealed class Notice : Behaviour
{
    public SceneObject panel = null!;
    public Label label = null!;
    public float seconds = 3.5f;

    private double _hideAt = double.NegativeInfinity;

    public string Text => label.Text;

    public bool IsShown => panel.ActiveSelf;

    public void Show(string text)
    {
        label.Text = text;
        panel.SetActive(true);
        _hideAt = Time.UnscaledTime + seconds;
    }

    protected override void OnUpdate()
    {
        if (panel.ActiveSelf && Time.UnscaledTime >= _hideAt) panel.SetActive(false);
    }
}
