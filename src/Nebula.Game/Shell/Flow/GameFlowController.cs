/*
 * Requests arrive as events and are handled in one of three ways. Plain and timed ones fade to
 * black in a coroutine and end in LastLoadScene, which instant ones call directly. Additive loads
 * go straight to SceneManager, leaving this scene in place. LoadSceneAsync loads behind the
 * current scene, and fades only once the new one is ready.
 */
using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Shell.Flow;

/// <summary>
/// The scene's handler of scene changes: fades out, raises the save trigger and replaces the scene.
/// One per scene; the controller of a scene that was left is skipped from then on.
/// </summary>
public sealed class GameFlowController : Behaviour
{
    internal TransitionsController? _transitionsController;
    internal float _sceneLoadAmount;
    /// <summary>
    /// Set by the first change to reach LastLoadScene and not cleared again, so requests whose
    /// fades finish later have no effect.
    /// </summary>
    private bool _leaving;

    protected override void Awake()
    {
        // An assigned controller wins, then one on the same object, then one found by search; with
        // none, scenes change without a fade.
        _transitionsController ??= GetComponent<TransitionsController>() ?? FindObjectOfType<TransitionsController>();
        GameFlowEvents.LoadSceneWaiting.AddListener(LoadScene, this);
        GameFlowEvents.LoadSceneInstantly.AddListener(LoadSceneInstantly, this);
        GameFlowEvents.LoadScene.AddListener(LoadScene, this);
        GameFlowEvents.LoadSceneAdditive.AddListener(LoadSceneAdditive, this);
    }

    public void LoadScene(string sceneName) => StartCoroutine(CrLoadScene(sceneName));

    public void LoadScene(string sceneName, float waitTime) => StartCoroutine(CrLoadScene(sceneName, waitTime));

    public void LoadSceneInstantly(string sceneName)
    {
        // The next scene's TransitionsController reads this flag and skips its fade from black.
        PlayerPrefs.SetInt(TransitionsController.NoTransitionKey, 1);
        LastLoadScene(sceneName);
    }

    /// <summary>Raises the save trigger, then replaces the scene. Only the first change asked of this scene happens.</summary>
    public void LastLoadScene(string sceneName)
    {
        if (_leaving) return;
        _leaving = true;
        // The save is raised before the scene is replaced, while this scene's listeners are still
        // in place.
        GameEvents.SaveOnDB.Raise();
        SceneManager.LoadScene(sceneName);
    }

    public void LoadSceneAdditive(string sceneName) => SceneManager.LoadScene(sceneName, LoadSceneMode.Additive);

    public void LoadSceneAsync(string sceneName) => StartCoroutine(CrLoadSceneAsync(sceneName));

    public float GetLevelLoadAmount() => _sceneLoadAmount;

    private IEnumerator CrLoadScene(string sceneName)
    {
        if (_transitionsController != null) yield return _transitionsController.coFadeToBlack();
        // Without a transitions controller this is the only wait, so the change still comes a
        // frame after the request.
        yield return null;
        LastLoadScene(sceneName);
    }

    private IEnumerator CrLoadScene(string sceneName, float waitTime)
    {
        if (_transitionsController != null) yield return _transitionsController.coFadeToBlack(waitTime);
        yield return null;
        LastLoadScene(sceneName);
    }

    private IEnumerator CrLoadSceneAsync(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        // Holding activation back keeps the new scene from appearing before the fade has covered
        // the screen.
        op.allowSceneActivation = false;
        while (op.progress < 0.9f)
        {
            _sceneLoadAmount = op.progress;
            yield return null;
        }
        // The loop ends before recording the value that ended it, so the final progress is stored
        // here.
        _sceneLoadAmount = op.progress;
        if (_transitionsController != null) yield return _transitionsController.coFadeToBlack();
        op.allowSceneActivation = true;
    }
}
