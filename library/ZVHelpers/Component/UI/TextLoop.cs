using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Component.UI;

/// <summary>
/// Cycles a label through texts, one every <see cref="duration"/> seconds of game time, each
/// between a prefix and a postfix ("Loading.", "Loading..", ...). With no texts it shows the
/// prefix and postfix alone and stays.
/// </summary>
public class TextLoop : Gatehold.Engine.Component
{
    public Label? label;
    public float duration = 1f;
    public string prefix = "";
    public string postfix = "";
    public List<string> texts = new();

    private int _index;
    private float _elapsedTime;

    public int Index => _index;

    protected override void Start()
    {
        _index = 0;
        _elapsedTime = 0f;
        Show();
    }

    protected override void LateUpdate()
    {
        if (texts.Count == 0) return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime < duration) return;
        // the time past the change counts towards the next one, so the pace does not depend on the frame rate
        _elapsedTime = duration > 0f ? _elapsedTime % duration : 0f;
        _index = (_index + 1) % texts.Count;
        Show();
    }

    private void Show()
    {
        if (!label.IsAlive()) return;
        if (_index >= texts.Count) _index = 0;
        label.Text = texts.Count == 0 ? prefix + postfix : prefix + texts[_index] + postfix;
    }
}
