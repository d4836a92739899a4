/*
 * Makes one list button show and select a hero: Awake binds the tap, Start takes the hero's ID
 * from the button's place among its siblings, and Interact passes that ID to the gallery
 * controller.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;

namespace Nebula.Game.Heroes.Gallery;

/// <summary>One hero button of the gallery's list: coloured when owned, a black silhouette otherwise.</summary>
public sealed class GalleryPortrait : Behaviour
{
    internal GalleryController? _galleryController;
    internal int _characterID;
    internal CharacterPortrait? _characterPotrait;
    internal bool hasCharacter;

    protected override void Awake()
    {
        _characterPotrait ??= GetComponent<CharacterPortrait>();
        GetComponent<Button>()?.onClick.AddListener(Interact);
    }

    protected override void Start()
    {
        // Reordering the buttons under their parent changes which hero each one shows and selects.
        _characterID = transform.GetSiblingIndex();
        hasCharacter = _characterPotrait != null && _characterPotrait.RefreshGalleryData(_characterID);
    }

    public void Interact()
    {
        Nebula.Game.Shell.GameEvents.PlayUISFX.Raise("UI_Select_Portrait");
        _galleryController?.Refresh(_characterID);
    }
}
