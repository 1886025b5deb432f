using Tugtown.Engine;

namespace VARN;

/// <summary>The first scene of the build: opens the loader scene after one frame.</summary>
public class SplashScene : Component
{
    private int _frames;

    protected override void Update()
    {
        _frames++;
        if (_frames == 1)
        {
            SceneManager.LoadScene(1);
        }
    }
}
