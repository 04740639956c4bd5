/*
 * Draws and pools a tower's beam. Setup comes first, binding the start and taking colour and
 * flares from the type's entry; SetEnd then supplies the far end, and Show switches the line on.
 * While the line is enabled, LateUpdate redraws it between the two transforms and pulses its
 * width. Hide only clears the wanted state and leaves the switching off to a delayed routine.
 */
using System.Numerics;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVObjectPooler;

namespace _Core.Game.Effects;

/// <summary>A laser tower's beam: a two-point line from the tower to its target or to what blocks it, with a flare at each end.</summary>
public partial class LaserEffect : PoolingBehaviour<LaserEffect>
{
    public const float HideDelay = 0.5f;

    public sealed class Effect
    {
        public Color Color = Color.White;
        public SceneObject? Origin;
        public SceneObject? Impact;
    }

    public sealed class EffectDictionary : SerializedDictionary<LaserType, Effect>
    {
    }

    public LineRenderer lineRenderer = null!;
    private Transform? _start;
    private Transform? _end;
    private Vector3 _endOffset;
    public EffectDictionary effects = new();
    /// <summary>
    /// The wanted state. After Hide it is false while the line stays enabled for HideDelay, so
    /// IsShown and LineVisible can differ.
    /// </summary>
    private bool _show;
    private Routine? _hideCoroutine;
    private SceneObject? _origin;
    private SceneObject? _impact;
    private Vector3 _offset;

    /// <summary>
    /// Pulses per second. SetSpeed turns a non-finite value into 0, which holds the width still.
    /// </summary>
    private float speed = 1f;
    private float phase;
    /// <summary>
    /// Negative means not yet read. Setup reads the width once, because LateUpdate overwrites
    /// StartWidth and a reused beam would otherwise take a pulsed width as its base.
    /// </summary>
    private float baseWidth = -1f;
    private Action? hideIfStillHidden;

    public bool IsShown => _show;

    public bool LineVisible => lineRenderer.Enabled;

    public Transform? End => _end;

    public Vector3 EndOffset => _endOffset;

    public float Speed => speed;

    public void Setup(Transform start, LaserType type, Vector3 offset)
    {
        _start = start;
        _offset = offset;
        lineRenderer.Enabled = false;
        if (baseWidth < 0) baseWidth = lineRenderer.StartWidth;
        if (!effects.TryGetValue(type, out var entry)) return;
        SetColor(entry.Color);
        _origin = entry.Origin;
        _impact = entry.Impact;
        if (_origin != null) _origin.Transform.Position = BeamPosition();
        SetFlares(false);
    }

    public void SetColor(Color color)
    {
        lineRenderer.StartColor = color;
        lineRenderer.EndColor = color;
    }

    /// <summary>How fast the beam's pulse runs; the tower passes 2.5 / its interval.</summary>
    public void SetSpeed(float value) => speed = float.IsFinite(value) ? value : 0f;

    public void Show(bool show)
    {
        if (lineRenderer.Enabled != show) lineRenderer.Enabled = show;
        _show = show;
        SetFlares(show);
    }

    public void Show()
    {
        Show(true);
        if (_hideCoroutine != null)
        {
            StopRoutine(_hideCoroutine);
            _hideCoroutine = null;
        }
    }

    /// <summary>Fades out after a short delay, unless the beam is shown again in between.</summary>
    public void Hide()
    {
        // A second call during the delay stops here, so it neither restarts the wait nor starts
        // another routine.
        if (!_show) return;
        _show = false;
        hideIfStillHidden ??= () =>
        {
            _hideCoroutine = null;
            if (!_show) Show(false);
        };
        _hideCoroutine = StartRoutine(CoroutineHelper.DoAfterSeconds(HideDelay, hideIfStillHidden));
    }

    public void SetEnd(Transform end, Vector3 offset)
    {
        _end = end;
        _endOffset = offset;
        if (_impact != null && end.SceneObject.IsAlive()) _impact.Transform.Position = end.Position;
    }

    protected override void LateUpdate()
    {
        // With its end gone, an enabled line stays where it was last drawn.
        if (!lineRenderer.Enabled || _end == null || !_end.SceneObject.IsAlive() || _start == null) return;
        var from = BeamPosition();
        var to = _end.Position + _endOffset;
        // The offset is added to the start's position, not this transform's, so it does not build
        // up each frame.
        Transform.Position = from;
        lineRenderer.SetLine(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
        if (_impact != null) _impact.Transform.Position = to;
        if (_origin != null) _origin.Transform.Position = from;
        // the beam shimmers faster for faster towers
        phase += Time.DeltaTime * speed * MathF.Tau;
        // Dropping 64 whole turns leaves the sine unchanged and keeps the float small enough to
        // stay precise.
        if (phase > MathF.Tau * 64) phase -= MathF.Tau * 64;
        float pulse = 1f + 0.25f * MathF.Sin(phase);
        // The ends pulse in opposition: at pulse 1.25 the start is 1.25 and the end 0.6 of the
        // base width; at 0.75 they are 0.75 and 1.
        lineRenderer.StartWidth = baseWidth * pulse;
        lineRenderer.EndWidth = baseWidth * (2f - pulse) * 0.8f;
    }

    private Vector3 BeamPosition() => (_start != null ? _start.Position : Transform.Position) + _offset;

    private void SetFlares(bool on)
    {
        if (_origin != null && _origin.ActiveSelf != on) _origin.SetActive(on);
        if (_impact != null && _impact.ActiveSelf != on) _impact.SetActive(on);
    }
}
