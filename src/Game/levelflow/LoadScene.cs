using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>The loader scene's component: a moment after the scene opens, it opens the level scene of the stored world.</summary>
public class LoadScene : Component
{
    private static readonly WaitForSeconds _wait = new(0.1f);

    protected override void Start() => StartRoutine(LoadRoutine());

    public void LoadNextScene()
    {
        LevelManager.Instance!.currentLevel = LevelManager.Instance.GetCurrentLevel();
        GotoNextLevel();
    }

    /// <summary>Opens "Level" + the stored world, unless that scene is already the open one.</summary>
    public void GotoNextLevel()
    {
        var n = LevelManager.Instance!.GetCurrentLevel();
        var name = "Level" + n;
        if (SceneManager.GetActiveScene().Name != name)
        {
            SceneManager.LoadScene(name);
        }
    }

    private IEnumerator LoadRoutine()
    {
        yield return _wait;
        LoadNextScene();
    }
}
