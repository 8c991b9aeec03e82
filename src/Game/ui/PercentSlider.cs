using System.Numerics;
using Engine;

/// <summary>
/// A horizontal bar that picks a whole number between <see cref="min"/> and <see cref="max"/> in steps
/// of <see cref="step"/>: a press or a drag on the track puts the value under the finger, the keys step it
/// (<see cref="Step"/>). Shows the value in its label as "80 %". Sits on the track's object, whose sprite
/// is <see cref="track"/>; <see cref="fill"/> grows from the track's left end.
/// </summary>
public sealed class PercentSlider : Component, IPointerHandler, IDragHandler
{
    public UISprite? track;
    public UISprite? fill;
    public UISprite? knob;
    public UILabel? valueLabel;
    public int min;
    public int max = 100;
    public int step = 10;

    private int _value;

    /// <summary>Raised when the player moves the value (not when code sets it).</summary>
    public event Action<int>? Changed;

    public int Value
    {
        get => _value;
        set { _value = Snap(value); Show(); }
    }

    /// <summary>One step up (+1) or down (−1), as the arrow keys do.</summary>
    public void Step(int direction) => Move(_value + Math.Sign(direction) * step);

    private int Snap(int v) => Math.Clamp(min + (int)MathF.Round((v - min) / (float)Math.Max(1, step)) * step, min, max);

    private void Move(int to)
    {
        int v = Snap(to);
        if (v == _value) return;
        _value = v;
        Show();
        Changed?.Invoke(v);
    }

    private void Show()
    {
        float t = max > min ? (_value - min) / (float)(max - min) : 0f;
        float w = track?.Width ?? 0f;
        if (fill != null)
        {
            fill.Width = MathF.Max(0.01f, w * t);
            fill.Transform.LocalPosition = new Vector3(-w * 0.5f, 0f, 0f);
        }
        if (knob != null) knob.Transform.LocalPosition = new Vector3(-w * 0.5f + w * t, 0f, 0f);
        if (valueLabel != null) valueLabel.Text = _value + " %";
    }

    private void Pick(in UIPointer pointer)
    {
        if (track == null || max <= min) return;
        float x = Transform.InverseTransformPoint(pointer.WorldPosition).X;
        float t = Math.Clamp(x / track.Width + 0.5f, 0f, 1f);
        Move(min + (int)MathF.Round(t * (max - min)));
    }

    void IPointerHandler.OnPointerDown(in UIPointer pointer) => Pick(pointer);
    void IDragHandler.OnDrag(in UIPointer pointer) => Pick(pointer);
}
