namespace Calmora.Platform;

/// <summary>A horizontal slider: a touch on it sets the value from its x position.</summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> listeners = [];
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == this.value) return;
            this.value = v;
            for (var i = 0; i < listeners.Count; i++) listeners[i](v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    public void AddListener(Action<float> listener) => listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    /// <summary>Sets the value from a point on the slider, 0 at its left edge and 1 at its right.</summary>
    public void SetFromFraction(float fraction) => Value = MinValue + Math.Clamp(fraction, 0f, 1f) * (MaxValue - MinValue);
}
