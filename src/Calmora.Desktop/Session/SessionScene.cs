using System.Text.Json;
using Calmora.Platform;

namespace Calmora.Desktop.Session;

/// <summary>
/// One of the two kinds of run, and so one of the two ways of building its scene: the play
/// mode (<see cref="PlayScene"/>, a play controller on the saved progress) or the level test
/// harness (<see cref="HarnessScene"/>, a testing controller on one level). A kind holds what
/// it read to play, adds its controller beside the board, and writes its part of the dump.
/// </summary>
internal abstract class SessionScene
{
    /// <summary>The name of the scene object that carries the controller.</summary>
    public abstract string ControllerName { get; }

    /// <summary>The level whose palette colours the background before the first frame.</summary>
    public abstract int FirstLevel { get; }

    /// <summary>The controller once the scene is built.</summary>
    public abstract Component? Controller { get; }

    /// <summary>Opens the saved progress, if the kind keeps any; called once every other input has been read and checked.</summary>
    public virtual void OpenProgress(GameOptions options)
    {
    }

    /// <summary>Adds the kind's controller to <paramref name="owner"/>, wired to the board scene; it builds its level before its first frame.</summary>
    public abstract Component AddController(SceneObject owner, BoardScene parts, SessionData data);

    /// <summary>Whether work outside the frames (a download) is still under way, which a headless run waits for before it ends.</summary>
    public virtual bool IsBusy => false;

    /// <summary>Waits up to <paramref name="max"/> for the outside work to move on, so that a headless run does not spin frames meanwhile.</summary>
    public virtual void WaitForWork(TimeSpan max)
    {
    }

    /// <summary>The members of the state dump, the board's among them (<see cref="StateDump.WriteBoard"/>).</summary>
    public abstract void WriteDump(Utf8JsonWriter json);
}
