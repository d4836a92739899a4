/*
 * Static helpers that build interface pieces in code and hand back the part a caller goes on
 * working with, such as the caption, the panel's controller or the grid's content. InfoPanel opens
 * a canvas of its own, while the other helpers add to an object the caller passes in. No call
 * leaves state behind for the next; the static fields hold just colours and names. Animator and
 * Spin both assemble a one-state controller, and differ in whether that state loops and is named
 * as the default.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>Pieces the hero, fusion and gallery screens share: the first-visit panel, titles, one-state animators.</summary>
public static class HeroesUi
{
    /// <summary>Element colours (Elemental, Tech, Marcial, Order, Chaos).</summary>
    public static readonly Color[] ElementColors =
    {
        Color.FromHtml("#FF7A2F"), Color.FromHtml("#2FE0FF"), Color.FromHtml("#FF3B5C"), Color.FromHtml("#FFD84A"), Color.FromHtml("#B04BFF"),
    };

    /// <summary>
    /// Parallel to ElementColors: one index gives both name and colour, so 2 is Marcial and
    /// #FF3B5C. Reorder or extend the two arrays together.
    /// </summary>
    public static readonly string[] ElementNames = { "Elemental", "Tech", "Marcial", "Order", "Chaos" };

    public static readonly Color Gain = Color.FromHtml("#7CFF6B");

    /// <summary>A screen's title and the caption under it, top-left of its area.</summary>
    public static Text Title(Transform parent, string title, string caption)
    {
        Ui.Text(parent, "Title", title, 60, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4).RT().Place(Ui.TopLeft, Ui.V(24, 0), Ui.V(700, 76));
        var c = Ui.Text(parent, "Caption", caption, 28, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic, outline: 2);
        c.RT().Place(Ui.TopLeft, Ui.V(26, -70), Ui.V(900, 38));
        // The caption comes back, not the title, so a caller can rewrite it without searching the
        // hierarchy.
        return c;
    }

    /// <summary>The explanation a screen shows on the first visit (pages behind "Continue").</summary>
    public static InfoCanvasController InfoPanel(string name, string title, params string[] pages)
    {
        var canvas = Ui.Canvas(name, LobbyFrame.DialogSortingOrder + 10);
        // The sheet covers the whole canvas and takes raycasts, so the screen underneath can't be
        // clicked while the panel is open.
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.75f), raycast: true);
        holder.RT().Fill();
        var window = Ui.Panel(holder.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1100, 560));
        var panels = new GameObject[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            // Pages are stacked in the same area and all left active here. The bottom margin of
            // 150 keeps them clear of the button, which reaches up to 40 + 100 = 140.
            var page = Ui.Rect(window.transform, "Page" + i).Fill(60, 60, 50, 150);
            Ui.Text(page, "Title", title, 56, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(900, 70));
            Ui.Text(page, "Body", pages[i], 34, Theme.Text).RT().Place(Ui.Center, Ui.V(0, -30), Ui.V(940, 230));
            panels[i] = page.gameObject;
        }
        // Sits on the canvas rather than on the holder, so hiding the holder leaves the
        // controller's own object active. It has to exist before the button, whose click is bound
        // to its Continue method.
        var info = canvas.gameObject.AddComponent<InfoCanvasController>();
        var button = Ui.Button(window.transform, "ContinueButton", InfoCanvasController.ContinueLabel, ButtonStyle.Premium, info.Continue, 36);
        button.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(380, 100));
        info._holder = holder.gameObject;
        info._panels = panels;
        info._continueButton = button.image;
        info._continueText = button.GetComponentInChildren<Text>();
        info._baseColor = Color.white;
        info._closeColor = Theme.Gold;
        // The panel starts hidden, and nothing appears until the holder is activated.
        holder.gameObject.SetActive(false);
        return info;
    }

    /// <summary>An animator with one state that plays only when asked.</summary>
    public static Animator Animator(GameObject target, string state, float seconds, params AnimationTrack[] tracks)
    {
        // The controller and its state share one name, the one a caller uses to play it.
        // defaultState is left unset, unlike in Spin.
        var controller = new AnimatorController(state);
        var s = controller.AddState(state, seconds);
        foreach (var t in tracks) s.Track(t);
        var animator = target.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>An endless turn, one turn in the given seconds.</summary>
    public static void Spin(GameObject target, float secondsPerTurn)
    {
        var controller = new AnimatorController("Spin");
        // 0 and -360 degrees are the same pose, so the loop restarts without a visible jump.
        controller.AddState("Spin", secondsPerTurn, loop: true)
            .Track(new TransformTrack("", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, -360)));
        controller.defaultState = "Spin";
        target.AddComponent<Animator>().runtimeAnimatorController = controller;
    }

    /// <summary>A scroll view over a grid of cells that grows downwards; returns the grid's content.</summary>
    public static RectTransform ScrollGrid(Transform panel, Vector2 cell, Vector2 spacing, int padding, int columns = 0)
    {
        var viewport = Ui.Rect(panel, "Viewport").Fill(14, 14, 14, 14);
        viewport.gameObject.AddComponent<RectMask2D>();
        // The wheel and drags work over the gaps between cells too.
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.sprite = Sprite.White;
        // Fully transparent, yet still a raycast target, so it catches the pointer without being
        // seen.
        catcher.color = Color.clear;
        catcher.raycastTarget = true;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(viewport, "Content");
        // Stretched along the viewport's top edge with the pivot at the top: a width delta of 0
        // means the viewport's width, and added height extends downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // 300 is just a starting height, which the fitter below replaces.
        content.sizeDelta = new Vector2(0, 300);
        content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.padding = new RectOffset(padding, padding, padding, padding);
        grid.childAlignment = TextAnchor.UpperCenter;
        // Zero or a negative count leaves the grid's constraint at its default instead of fixing
        // the columns.
        if (columns > 0)
        {
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;
        }
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Height follows the cells: 10 cells in 4 columns make 3 rows, so with cells 200 high,
        // spacing 20 and padding 10 the content is 3 * 200 + 2 * 20 + 2 * 10 = 660.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 60f;
        return content;
    }
}
