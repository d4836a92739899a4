/*
 * Builds the hero fusion screen in code and wires it to a FusionController. Build creates the
 * controller first, then passes it to Altar, Roster and Effect, which create the widgets and store
 * them in its fields; Slot, Sign and Warning are small factories used by Altar. Control comes back
 * through callbacks: slot taps call Deselect, the fuse button calls FuseCharacters, and the end of
 * the animation raises an event on FuseFX. Apart from two constants no state is kept here.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Effects;
using Nebula.Game.Heroes;
using Nebula.Game.Heroes.Fusion;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The fusion screen inside the lobby frame (the "Sectors" tab): the altar with the main hero, two materials and
/// the preview, the fuse button and its warnings; the roster below; the fusion animation over everything.
/// </summary>
public static class FusionScene
{
    /// <summary>
    /// Five above the lobby's dialogs, so the animation's canvas sorts over them.
    /// </summary>
    public const int FxSortingOrder = LobbyFrame.DialogSortingOrder + 5;
    /// <summary>
    /// Length of the animation state in seconds; its callback event sits at the very end, so this
    /// is also how long the player waits for the callback.
    /// </summary>
    public const float FuseSeconds = 2.6f;

    public static void Build(Transform area)
    {
        var go = new GameObject("FusionController", area, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        // The controller has to exist before the widgets, because the helpers below write into its
        // fields and bind its methods as tap handlers.
        var fusion = go.AddComponent<FusionController>();
        var root = go.transform;

        fusion._hint = HeroesUi.Title(root, "Fusion", FusionController.HintMain);
        fusion._hint.color = Theme.Gold;
        Altar(root, fusion);
        Roster(root, fusion);
        // Takes no root: the animation gets a canvas of its own, so the lobby area does not bound
        // it.
        Effect(fusion);
        fusion._infoCanvasController = HeroesUi.InfoPanel("FusionInfo", "Fusion",
            "Pick a main hero, then two copies of it with the same stars. Fusing gives the main hero one more star; the two copies leave your roster.",
            "Only the main hero keeps its level. Five-star heroes fuse only at level 100, and six stars is the most a hero can reach.");
    }

    private static void Altar(Transform root, FusionController fusion)
    {
        var altar = Ui.Panel(root, "Altar", blocksClicks: false);
        altar.RT().Place(Ui.Top, Ui.V(0, -116), Ui.V(1540, 344));
        var t = altar.transform;

        // The Deselect number counts the slots from the left, so it runs one ahead of the material
        // fields: _fusionCharcter0 is cleared by Deselect(1) and _fusionCharcter1 by Deselect(2).
        fusion._currentCharacter = Slot(t, "Main", "Main hero", -610, 230, () => fusion.Deselect(0));
        Sign(t, "Plus0", "Sprites/UI/Plus", -442);
        fusion._fusionCharcter0 = Slot(t, "MaterialA", "Material", -290, 196, () => fusion.Deselect(1));
        Sign(t, "Plus1", "Sprites/UI/Plus", -150);
        fusion._fusionCharcter1 = Slot(t, "MaterialB", "Material", -10, 196, () => fusion.Deselect(2));
        var arrow = Sign(t, "Arrow", "Sprites/UI/Advantage", 146);
        arrow.transform.localEulerAngles = new Vector3(0, 0, -90);

        // Made before the Result slot so that it is drawn behind it. Taking half of its 400 width
        // off 770 + 330 centres it on the slot's x.
        var glow = Ui.Image(t, "ResultGlow", "Sprites/UI/Glow", new Color(1f, 0.8f, 0.4f, 0.45f));
        glow.RT().Place(Ui.Left, Ui.V(770 + 330 - 200, 24), Ui.V(400, 400));
        // The null handler leaves this slot without a Button: the preview follows from the other
        // slots and is not cleared by a tap.
        fusion._futureCharacter = Slot(t, "Result", "Result", 330, 230, null);

        var fuse = Ui.Button(t, "FuseButton", "Fuse", ButtonStyle.Premium, fusion.FuseCharacters, 46);
        fuse.RT().Place(Ui.Right, Ui.V(-34, 24), Ui.V(250, 124));
        // Starts disabled because the altar is empty; the controller holds the button in
        // _fusionButton and can enable it.
        fuse.interactable = false;
        fuse.gameObject.AddComponent<UIButtonFeedback>();
        fusion._fusionButton = fuse;
        fusion._scaleFeedback = fuse.gameObject.AddComponent<UIScaleFeedback>();
        // Slot returns the inner portrait, not the frame, so the frame is found by its object
        // name. That name must stay equal to the one passed to Slot above, or Find gives null and
        // the build stops here.
        fusion._scaleFeedback2 = t.Find("Result")!.gameObject.AddComponent<UIScaleFeedback>();

        // Warning puts both messages at the same spot, so with both active the later sibling,
        // StarsWarning, would cover this one.
        fusion._warningPanel = Warning(t, "LevelsWarning", "Materials above level 1 lose their levels: only the main hero keeps its own",
            new Color(0.62f, 0.38f, 0.05f, 0.92f));
        fusion._lvlWarning = Warning(t, "StarsWarning", "A five-star hero must reach level 100 before it can fuse",
            new Color(0.55f, 0.12f, 0.2f, 0.92f));
    }

    /// <summary>An empty frame with a "+" until a hero fills it; tapping it clears the slot.</summary>
    private static CharacterPortrait Slot(Transform parent, string name, string caption, float x, float size, Action? onTap)
    {
        var frame = Ui.Image(parent, name, Theme.PanelDark, new Color(0.55f, 0.7f, 1f, 0.6f), sliced: true, raycast: true);
        // x is measured from the middle of the 1540 wide altar, and 770 turns it into an offset
        // from the left edge: Main at -610 with size 230 gives 770 - 610 - 115 = 45. The extra 14
        // leaves a rim of 7 around the portrait.
        frame.RT().Place(Ui.Left, Ui.V(770 + x - size / 2, 24), Ui.V(size + 14, size + 14));
        if (onTap != null)
        {
            var button = frame.gameObject.AddComponent<Button>();
            button.targetGraphic = frame;
            button.transition = Selectable.Transition.None;
            button.onClick.AddListener(onTap);
        }
        Ui.Image(frame.transform, "Plus", "Sprites/UI/Plus", new Color(1, 1, 1, 0.3f)).RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(size * 0.36f, size * 0.36f));
        var portrait = BattleSelectorScene.Portrait(frame.transform, "Portrait", size, stars: true);
        ((RectTransform)portrait.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(size, size));
        // The portrait lies over the plus and starts hidden, so showing it covers the plus without
        // touching that image.
        portrait.gameObject.SetActive(false);
        Ui.Text(frame.transform, "Caption", caption, 26, Theme.TextDim, style: FontStyle.Bold, outline: 2)
            .RT().Place(Ui.Bottom, Ui.V(0, -42), Ui.V(size + 60, 36));
        return portrait;
    }

    private static Image Sign(Transform parent, string name, string sprite, float x)
    {
        var img = Ui.Image(parent, name, sprite, new Color(1, 1, 1, 0.85f));
        img.preserveAspect = true;
        // 32 is half of the 64 wide sign, so x again means the centre, measured from the altar's
        // middle.
        img.RT().Place(Ui.Left, Ui.V(770 + x - 32, 24), Ui.V(64, 64));
        return img;
    }

    private static GameObject Warning(Transform parent, string name, string text, Color colour)
    {
        var back = Ui.Image(parent, name, Theme.Panel, colour, sliced: true);
        back.RT().Place(Ui.Bottom, Ui.V(-150, 10), Ui.V(1140, 46));
        Ui.Text(back.transform, "Text", text, 25, Theme.Text, style: FontStyle.Bold, outline: 2).RT().Fill(12, 12, 2, 2);
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    private static void Roster(Transform root, FusionController fusion)
    {
        var panel = Ui.Panel(root, "Roster", blocksClicks: false);
        panel.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(1540, 350));
        // Ten cells of 134 with nine gaps of 14 take 1466 of the panel's 1540 width. The cell size
        // equals the template's placed size further down, so change them together.
        fusion._characterList = HeroesUi.ScrollGrid(panel.transform, new Vector2(134, 150), new Vector2(14, 12), 8, columns: 10);
        // Hangs on the panel and not in the grid, so refilling the list leaves the message in
        // place.
        var empty = Ui.Text(panel.transform, "AllPicked", "Every copy is on the altar: tap a slot to take one back", 32, Theme.TextDim,
            style: FontStyle.Italic, outline: 2);
        empty.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1400, 60));
        empty.gameObject.SetActive(false);
        fusion._listEmpty = empty.gameObject;

        var template = BattleSelectorScene.Portrait(panel.transform, "Template", 134, stars: true);
        // Kept inactive, so only its copies wake up and bind their taps.
        template.gameObject.SetActive(false);
        ((RectTransform)template.transform).Place(Ui.TopLeft, Ui.V(0, 0), Ui.V(134, 150));
        var button = template.gameObject.AddComponent<Button>();
        button.targetGraphic = template._bgImage;
        template.gameObject.AddComponent<FusionPortrait>();
        template.gameObject.AddComponent<UIButtonFeedback>();
        fusion._characterFrame = template.gameObject;
    }

    /// <summary>The fusion animation: the portal opens, the hero's illustration rises in it, a flash, then the screen reloads.</summary>
    private static void Effect(FusionController fusion)
    {
        var canvas = Ui.Canvas("FuseFX", FxSortingOrder);
        // Transparent at first yet a raycast target, so while active it takes the taps meant for
        // the screen below.
        var holder = Ui.Solid(canvas.transform, "Block", new Color(0.02f, 0.01f, 0.08f, 0f), raycast: true);
        holder.RT().Fill();
        var rays = Ui.Image(holder.transform, "Rays", "Sprites/UI/Rays", new Color(1f, 0.8f, 0.4f, 0.5f));
        rays.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1200, 1200));
        HeroesUi.Spin(rays.gameObject, 8f);
        var portal = Ui.Image(holder.transform, "Portal", "Sprites/UI/Portal");
        portal.preserveAspect = true;
        portal.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(760, 760));
        // Starts without a sprite and invisible; the controller holds it as _fuseImage, and the
        // Hero tracks fade it in.
        var picture = Ui.Image(holder.transform, "Hero", null, new Color(1, 1, 1, 0));
        picture.preserveAspect = true;
        picture.RT().Place(Ui.Center, Ui.V(0, 10), Ui.V(560, 700));
        fusion._fuseImage = picture;
        var label = Ui.Text(holder.transform, "Label", "FUSION!", 96, new Color(1f, 0.9f, 0.45f, 0f), style: FontStyle.Bold, outline: 6);
        label.RT().Place(Ui.Bottom, Ui.V(0, 90), Ui.V(1000, 120));
        // Created last so that the white covers the portal, the hero and the label.
        var flash = Ui.Solid(holder.transform, "Flash", new Color(1, 1, 1, 0));
        flash.RT().Fill();

        var controller = new AnimatorController("FuseFX");
        // Key times are fractions of FuseSeconds: the portal overshoots at 0.35, about 0.91 s, the
        // hero is opaque at 0.55, about 1.43 s, and the flash peaks at 0.93, about 2.42 s. Track
        // paths are child names under the holder, with an empty path for the holder itself, so
        // renaming a child cuts it off from its track.
        controller.AddState(HeroesAnimations.FuseFX, FuseSeconds)
            .Track(new ColorTrack("").Key(0, new Color(0.02f, 0.01f, 0.08f, 0f)).Key(0.12f, new Color(0.02f, 0.01f, 0.08f, 0.92f)))
            .Track(new TransformTrack("Portal", TransformProperty.LocalScale).Key(0, new Vector3(0.1f, 0.1f, 1)).Key(0.35f, new Vector3(1.1f, 1.1f, 1)).Key(0.5f, Vector3.One))
            .Track(new TransformTrack("Portal", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 240)))
            .Track(new ColorTrack("Hero").Key(0.3f, new Color(1, 1, 1, 0)).Key(0.55f, Color.white))
            .Track(new TransformTrack("Hero", TransformProperty.LocalScale).Key(0.3f, new Vector3(0.6f, 0.6f, 1)).Key(0.6f, new Vector3(1.05f, 1.05f, 1)).Key(0.75f, Vector3.One))
            .Track(new ColorTrack("Label").Key(0.45f, new Color(1f, 0.9f, 0.45f, 0f)).Key(0.6f, new Color(1f, 0.9f, 0.45f, 1f)))
            .Track(new TransformTrack("Label", TransformProperty.LocalScale).Key(0.45f, new Vector3(1.6f, 1.6f, 1)).Key(0.62f, Vector3.One))
            .Track(new ColorTrack("Flash").Key(0.8f, new Color(1, 1, 1, 0)).Key(0.93f, new Color(1, 1, 1, 0.95f)).Key(1, new Color(1, 1, 1, 0.6f)))
            .Event(1f, nameof(FuseFX.OnFusionCallback));
        var animator = holder.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // The event above names a method of FuseFX, so that component sits on the same object as
        // the Animator.
        holder.gameObject.AddComponent<FuseFX>()._fusionController = fusion;
        fusion._fuseFX = animator;
        // Left active, the raycasting sheet would cover the lobby. The controller gets both this
        // object and its animator, and the object must be active for the animation to run.
        holder.gameObject.SetActive(false);
        fusion._blockCanvas = holder.gameObject;
    }
}
