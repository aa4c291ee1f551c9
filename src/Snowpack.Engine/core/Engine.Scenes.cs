namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- scenes --------------------------------------------------------------------------

    public void RegisterScene(int index, Action<Engine> build) => _scenes[index] = build;

    /// <summary>Loads a scene at the end of this frame: every root that does not persist goes.</summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered; register it with RegisterScene first.");
        }
        _pendingScene = index;
    }

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public void LoadSceneImmediate(int index)
    {
        LoadScene(index);
        RunPendingSceneLoad();
    }

    private void RunPendingSceneLoad()
    {
        if (_pendingScene < 0)
        {
            return;
        }
        var index = _pendingScene;
        _pendingScene = -1;
        foreach (var root in _roots.ToArray())
        {
            if (!root.PersistAcrossScenes)
            {
                Destroy(root);
            }
        }
        ProcessDestroys();
        ActiveScene = index;
        _scenes[index](this);
    }
}
