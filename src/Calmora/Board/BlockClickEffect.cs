using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// A pooled player of one block click: it plays its clip from the start when shown and hands
/// itself back to its board as soon as the clip has ended.
/// </summary>
public sealed class BlockClickEffect : Component
{
    /// <summary>Plays the click; clip and volume come from the template.</summary>
    public AudioSource clickAudio = null!;

    private GridController? gridController;

    public GridController? GridController => gridController;

    public void Init(GridController gridController) => this.gridController = gridController;

    protected override void OnEnable() => clickAudio.Play();

    protected internal override void Update()
    {
        if (!clickAudio.IsPlaying) gridController?.AddBlockClickEffectToPool(this);
    }
}
