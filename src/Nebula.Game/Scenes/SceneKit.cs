using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell.Advice;
using Nebula.Game.Shell.Flow;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>What every scene has: a camera, a flow controller and the fade in front of everything.</summary>
public static class SceneKit
{
    public const int FadeSortingOrder = 10000;

    public static Camera MainCamera(Color? background = null)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background ?? Theme.Navy;
        return cam;
    }

    /// <summary>Adds the scene's flow controller and fade ("Flow/Fade"), and the back key where none survives yet.</summary>
    public static GameFlowController Flow(float fadeTime = 0.5f)
    {
        BackButtonManager.Ensure();
        var canvas = Ui.Canvas("Flow", FadeSortingOrder);
        var fade = Ui.Solid(canvas.transform, "Fade", new Color(0, 0, 0, 0), raycast: true);
        ((RectTransform)fade.transform).Fill();
        fade.enabled = false;
        var transitions = canvas.gameObject.AddComponent<TransitionsController>();
        transitions._fadeImage = fade;
        transitions._fadeTime = fadeTime;
        var flow = canvas.gameObject.AddComponent<GameFlowController>();
        flow._transitionsController = transitions;
        return flow;
    }

    /// <summary>The notice layer ("Advice"): floating texts above the screen, below the fade.</summary>
    public static AdviceController Advice(int slots = 3)
    {
        var canvas = Ui.Canvas("Advice", FadeSortingOrder - 10);
        var controller = canvas.gameObject.AddComponent<AdviceController>();
        for (var i = 0; i < slots; i++)
        {
            var holder = Ui.Rect(canvas.transform, "Slot" + i).Place(Ui.Center, Ui.V(0, 60), Ui.V(1400, 80));
            var text = Ui.Text(holder, "Text", "", 44, new Color(1, 1, 1, 0), style: FontStyle.Bold, outline: 4);
            ((RectTransform)text.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(1400, 80));
            var instance = holder.gameObject.AddComponent<AdviceInstance>();
            instance._adviceText = text;
            controller._advices.Add(instance);
        }
        return controller;
    }

    /// <summary>A full-screen background picture on its own canvas behind the screen's canvas.</summary>
    public static Image Backdrop(string spritePath, Color? tint = null, int sortingOrder = -100)
    {
        var canvas = Ui.Canvas("Backdrop", sortingOrder);
        var img = Ui.Image(canvas.transform, "Image", spritePath, tint);
        ((RectTransform)img.transform).Fill();
        return img;
    }
}
