using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Core;

/// <summary>The loading screen: loads the next scene of the build order in the background and switches to it.</summary>
public class SceneLoader : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Image? loadingSlider;

    public override void Start() => StartCoroutine(StartLoad());

    public IEnumerator StartLoad()
    {
        var load = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
        load.allowSceneActivation = false;
        while (!load.isDone)
        {
            if (loadingSlider != null) loadingSlider.fillAmount = load.progress / 0.9f;
            if (load.progress >= 0.9f)
            {
                if (loadingSlider != null) loadingSlider.fillAmount = 1f;
                load.allowSceneActivation = true;
            }
            yield return null;
        }
    }
}
