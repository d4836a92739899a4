/*
 * Builds the hero gallery in code and hands its widgets to a GalleryController. Build loads the
 * unlock requirements, then Illustrations makes the row of picture slots, Heroes the scrolling
 * list of portraits, and FullView a separate canvas for the enlarged picture. Widgets travel as
 * parallel arrays in which one index means the same slot, or the same hero. Taps on the pictures
 * and on the close button return to the controller through OpenFullImage and CloseFullGallery,
 * while the hero portraits hold a reference to it.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Effects;
using Nebula.Game.Heroes.Gallery;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The gallery inside the lobby frame: the chosen hero's row of illustrations (silhouettes until unlocked), the
/// list of unlocked heroes under it, and the full-screen view above the menu.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// Six slots of 232 with five gaps of 20 take 1492 of the row's 1540 width, so a seventh would
    /// not fit at this size.
    /// </summary>
    public const int Slots = 6;
    /// <summary>
    /// Above the lobby's dialogs and above the fusion animation, which uses an offset of 5.
    /// </summary>
    public const int FullSortingOrder = LobbyFrame.DialogSortingOrder + 20;
    public static readonly Vector2 SlotSize = new(232, 290);

    public static void Build(Transform area)
    {
        var go = new GameObject("GalleryController", area, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        var gallery = go.AddComponent<GalleryController>();
        var root = go.transform;
        // A missing asset and an asset without a list both end as an empty array, so the
        // controller gets no null here.
        gallery._requirements = Definitions.Load<GalleryRequirementsSO>(GalleryRequirementsSO.Path)?._requirements
                                ?? Array.Empty<GalleryRequirementsSO.CharacterRequirements>();

        HeroesUi.Title(root, "Gallery", "Raise your heroes to unlock their illustrations");
        gallery._heroName = Ui.Text(root, "HeroName", "", 56, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, outline: 4);
        gallery._heroName.RT().Place(Ui.TopRight, Ui.V(-24, 0), Ui.V(760, 76));
        gallery._unlockedText = Ui.Text(root, "Unlocked", "", 28, Theme.Gold, TextAnchor.MiddleRight, FontStyle.Bold, outline: 2);
        gallery._unlockedText.RT().Place(Ui.TopRight, Ui.V(-26, -70), Ui.V(760, 38));

        Illustrations(root, gallery);
        Heroes(root, gallery);
        FullView(gallery);
        gallery._infoCanvasController = HeroesUi.InfoPanel("GalleryInfo", "Gallery",
            "Every hero brings illustrations. The first comes with the hero; the others open as one of your copies reaches a level or a star count.",
            "Tap an unlocked illustration to see it full screen.");
    }

    private static void Illustrations(Transform root, GalleryController gallery)
    {
        var row = Ui.Rect(root, "Illustrations").Place(Ui.Top, Ui.V(0, -124), Ui.V(1540, 330));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var imgs = new Image[Slots];
        var texts = new Text[Slots];
        var questions = new GameObject?[Slots];
        var locks = new GameObject?[Slots];
        for (var i = 0; i < Slots; i++)
        {
            // The click handler needs its own copy: a lambda would capture the shared loop
            // variable, and each slot would open index 6, the value of i after the loop.
            var index = i;
            var slot = Ui.Image(row, "Slot" + Num(i), Theme.PanelDark, new Color(0.7f, 0.8f, 1f, 0.9f), sliced: true, raycast: true);
            var le = slot.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = SlotSize.X;
            le.preferredHeight = SlotSize.Y;
            // SlotSize goes both to the layout element and to the rect, so the size asked of the
            // group and the rect's own size agree.
            slot.RT().Rect.sizeDelta = SlotSize;
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = slot;
            button.transition = Selectable.Transition.None;
            button.onClick.AddListener(() => gallery.OpenFullImage(index));
            slot.gameObject.AddComponent<UIButtonFeedback>();

            // A black tint reduces a sprite to its outline, so the slot shows a silhouette until
            // the colour is changed.
            var picture = Ui.Image(slot.transform, "Picture", null, Color.black);
            picture.preserveAspect = true;
            picture.RT().Fill(8, 8, 8, 8);
            imgs[i] = picture;

            // The question mark and the padlock both start hidden and are stored in separate
            // arrays, so the controller can show either without the other.
            var question = Ui.Image(slot.transform, "Question", "Sprites/UI/Question", new Color(1, 1, 1, 0.8f));
            question.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(110, 110));
            question.gameObject.AddComponent<QuestionInstance>();
            question.gameObject.SetActive(false);
            questions[i] = question.gameObject;
            var padlock = Ui.Image(slot.transform, "Lock", "Sprites/UI/Lock", new Color(1, 1, 1, 0.9f));
            padlock.RT().Place(Ui.Center, Ui.V(0, 46), Ui.V(72, 72));
            padlock.gameObject.SetActive(false);
            locks[i] = padlock.gameObject;

            var text = Ui.Text(slot.transform, "Text", "", 28, Theme.Text, style: FontStyle.Bold, outline: 3);
            text.RT().Place(Ui.Center, Ui.V(0, -40), Ui.V(212, 90));
            texts[i] = text;
        }
        // The arrays are complete before they are handed over and share the slot index: entry 2 of
        // each belongs to Slot2.
        gallery.imgs = imgs;
        gallery._imagesTexts = texts;
        gallery._questionMarks = questions;
        gallery._lockMarks = locks;
    }

    private static void Heroes(Transform root, GalleryController gallery)
    {
        var panel = Ui.Panel(root, "Heroes", blocksClicks: false);
        panel.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(1540, 300));
        var list = HeroesUi.ScrollGrid(panel.transform, new Vector2(118, 118), new Vector2(14, 14), 10, columns: 11);
        // At least 21 portraits, and more when the save lists more: a save with 10 entries gives
        // 21, one with 25 gives 25. The save is read once here, so the count stays fixed until the
        // scene is built again.
        var count = Math.Max(HeroesScene.Definitions, SaveDataController.GetSaveData().unlockedCharacters.Length);
        var portraits = new GalleryPortrait[count];
        var marks = new GameObject?[count];
        for (var d = 0; d < count; d++)
        {
            // Invisible through its zero alpha but still a raycast target, so it catches taps for
            // the whole cell.
            var ring = Ui.Image(list, "Hero" + Num(d), "Sprites/UI/Glow", new Color(0.3f, 0.9f, 1f, 0f), raycast: true);
            var view = BattleSelectorScene.Portrait(ring.transform, "Portrait", 118, stars: false, level: false, element: false);
            ((RectTransform)view.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(110, 110));
            var selected = Ui.Image(ring.transform, "Selected", Theme.PanelLight, Theme.Cyan, sliced: true);
            selected.RT().Fill(-6, -6, -6, -6);
            // Moved to the start of the child order so that it is drawn behind the portrait. The
            // insets of -6 make it 130 wide against the portrait's 110, which leaves a border of
            // 10 in view.
            selected.transform.SetAsFirstSibling();
            selected.gameObject.SetActive(false);
            marks[d] = selected.gameObject;
            var button = ring.gameObject.AddComponent<Button>();
            button.targetGraphic = ring;
            button.transition = Selectable.Transition.None;
            ring.gameObject.AddComponent<UIButtonFeedback>();
            var portrait = ring.gameObject.AddComponent<GalleryPortrait>();
            portrait._characterPotrait = view;
            portrait._galleryController = gallery;
            portraits[d] = portrait;
        }
        gallery.allCharacters = portraits;
        gallery._selectedMarks = marks;
    }

    private static void FullView(GalleryController gallery)
    {
        // A canvas outside the lobby area lets the view cover the menu too. Its children are made
        // back to front: backdrop, frame, picture, then caption and button.
        var canvas = Ui.Canvas("FullGallery", FullSortingOrder);
        var holder = Ui.Solid(canvas.transform, "View", new Color(0.02f, 0.02f, 0.07f, 0.97f), raycast: true);
        holder.RT().Fill();
        Ui.Image(holder.transform, "Stars", "Sprites/Backgrounds/stars", new Color(1, 1, 1, 0.45f)).RT().Fill();
        Ui.Image(holder.transform, "Glow", "Sprites/UI/Glow", new Color(0.5f, 0.6f, 1f, 0.35f)).RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1300, 1100));
        Ui.Image(holder.transform, "Frame", Theme.PanelLight, new Color(0.75f, 0.85f, 1f, 1f), sliced: true).RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(760, 952));
        var picture = Ui.Image(holder.transform, "Picture", null);
        picture.preserveAspect = true;
        // Leaves 20 units of the frame in view at the sides and 26 at the top and bottom; art of
        // another shape keeps its proportions inside this box.
        picture.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(720, 900));
        gallery._fullImage = picture;
        gallery._fullCaption = Ui.Text(holder.transform, "Caption", "", 56, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4);
        gallery._fullCaption.RT().Place(Ui.TopLeft, Ui.V(60, -40), Ui.V(520, 80));
        var close = Ui.Button(holder.transform, "CloseButton", "Close", ButtonStyle.Primary, gallery.CloseFullGallery, 38);
        close.RT().Place(Ui.TopRight, Ui.V(-50, -40), Ui.V(260, 100));
        close.gameObject.AddComponent<UIButtonFeedback>();
        // While active, the raycasting sheet keeps taps from the gallery below, so it starts
        // hidden.
        holder.gameObject.SetActive(false);
        gallery._fullGallery = holder.gameObject;
    }

    /// <summary>
    /// Formats without regard to the device's culture, so names such as Slot0 and Hero12 stay the
    /// same everywhere.
    /// </summary>
    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);
}
