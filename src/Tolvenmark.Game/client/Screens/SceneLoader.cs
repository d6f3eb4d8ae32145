namespace Tolvenmark.Game.Client.Screens;

using System.Collections;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>A scene load running in the background.</summary>
public interface ISceneLoadOperation
{
    /// <summary>0 to 1.</summary>
    float progress { get; }
    bool isDone { get; }
}

/// <summary>
/// The loading screen: loads scene <see cref="scene"/> in the background, shows the progress on
/// the bar and a tip that changes every six seconds, and hides itself when the load is done.
/// </summary>
public sealed class SceneLoader : Component
{
    public const double TipInterval = 6;

    public bool loadScene;
    public int scene;
    public ISceneLoadOperation? async;
    public Slider? slider;
    public Text? quote;
    public readonly IReadOnlyList<string> randomMsg = LoadingTips.randomMsg;
    public bool randomizing;

    /// <summary>Starts the background load of a scene by its index in the build's scene list.</summary>
    public Func<int, ISceneLoadOperation>? loadSceneAsync;

    public override void Start() => StartRoutine(ChangeTip(0));

    public override void Update()
    {
        if (!loadScene)
        {
            loadScene = true;
            StartRoutine(LoadNewScene());
        }
        if (async != null)
        {
            if (slider != null) slider.value = async.progress;
            if (async.isDone)
            {
                gameObject.SetActive(false);
                async = null;
                loadScene = false;
            }
        }
        // A hidden object runs no routines; the next tip waits until the screen shows again.
        if (gameObject.activeInHierarchy) StartRoutine(ChangeTip(TipInterval));
    }

    IEnumerator LoadNewScene()
    {
        if (loadSceneAsync == null)
        {
            Log.Error("SceneLoader: no scene loading is connected");
            yield break;
        }
        var operation = loadSceneAsync(scene);
        async = operation;
        while (!operation.isDone) yield return null;
    }

    IEnumerator ChangeTip(double wait)
    {
        if (randomizing) yield break;
        randomizing = true;
        yield return new WaitForSeconds(wait);
        if (quote != null) quote.text = LoadingTips.Random(world.Random);
        randomizing = false;
    }

    public override void OnDisable() => randomizing = false;

    /// <summary>A full-screen loading screen with its bar and tip, under the canvas.</summary>
    public static SceneLoader Create(World world, Canvas canvas, int scene, Func<int, ISceneLoadOperation> loadSceneAsync)
    {
        var root = Widgets.Backdrop(world, "SceneLoader", canvas.transform);
        var loader = root.gameObject.AddComponent<SceneLoader>();
        loader.scene = scene;
        loader.loadSceneAsync = loadSceneAsync;
        loader.slider = Widgets.Bar(world, "Progress", root.transform, new Vector2(480, 20), new Vector2(0.5f, 0.2f), Vector2.Zero, new Color(0.3f, 0.8f, 0.3f));
        loader.quote = Widgets.Label(world, "Quote", root.transform, new Vector2(600, 40), new Vector2(0.5f, 0.2f), new Vector2(0, 40), "", 16);
        loader.quote.color = Color.white;
        return loader;
    }
}
