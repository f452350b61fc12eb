namespace Grindle.Engine.Core;

/// <summary>A scene load running in the background: it completes a frame or more after it was asked for.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int framesToLoad)
    {
        SceneName = sceneName;
        FramesLeft = framesToLoad;
    }

    public string SceneName { get; }

    internal int FramesLeft;

    /// <summary>0..1; reaches 0.9 when loaded and waiting for activation, 1 when the scene has replaced the old one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the loaded scene waits (at 0.9) until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised when the new scene has replaced the old one.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
