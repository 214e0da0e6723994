namespace Calmora.Services;

/// <summary>The two speeds that drive the board's feel: how fast a block glides to its cell, and the release speed past which a row or column advances one more cell.</summary>
public interface IBoardTuning
{
    float BlocksLerpSpeed { get; set; }

    float ThresholdDragSpeed { get; set; }
}
