/*
 * Runs the rename panel from opening to payment. SetPanel clears the panel and shows the price,
 * OnChangeInput keeps the typed text in _targetName and switches the confirm button, and
 * ConfirmChange checks that text again before charging and storing it. A successful change
 * requests a save, refreshes the profile's name and closes the panel through SetPanel.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Shell.Profile;

/// <summary>The rename panel: the first change of the shown name is free, every later one costs 50 gems.</summary>
public sealed class NameChanger : Behaviour
{
    public const int Price = 50;
    public const string SameName = "The new name is the same!";
    public const string NoGems = "No enough gems! Go to shop";

    internal Text? _currentNameText;
    internal Text? _priceText;
    internal InputField? _inputText;
    internal GameObject? _canvas;
    internal Button? _confirmButton;
    internal Text? _message;
    internal string _targetName = "";
    internal ProfileController? _profile;

    /// <summary>Free while the shown name is still the account's own.</summary>
    public static bool IsFree(SaveData d) => d.customName == d.userName;

    public void SetPanel(bool state)
    {
        // Stays disabled until OnChangeInput sees a long enough name.
        if (_confirmButton != null) _confirmButton.interactable = false;
        if (_currentNameText != null) _currentNameText.text = RichText.Escape(SaveDataController.GetCustomName());
        _targetName = "";
        // Set without notifying, so clearing the field doesn't run the input handler; _targetName
        // is therefore reset by hand above.
        if (_inputText != null) _inputText.SetTextWithoutNotify("");
        if (_message != null) _message.text = "";
        if (_canvas != null) _canvas.SetActive(state);
        if (state) GameEvents.PlayUISFX.Raise("UI_Tap");
        CheckPrice();
    }

    public void CheckPrice()
    {
        if (_priceText != null) _priceText.text = IsFree(SaveDataController.GetSaveData()) ? "0" : Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnChangeInput(string input)
    {
        _targetName = input ?? "";
        var typed = _targetName.Trim();
        // Only the minimum length counts here, after trimming: "ab " has 2 characters and keeps
        // the button disabled. A name that is too long leaves it enabled, and ConfirmChange turns
        // it down.
        if (_confirmButton != null) _confirmButton.interactable = typed.Length >= PlayerNames.MinRenameLength;
        // Too long or a separator is said at once; too short only shows as the disabled button.
        if (_message != null) _message.text = typed.Length >= PlayerNames.MinRenameLength ? PlayerNames.Problem(typed, PlayerNames.MinRenameLength) ?? "" : "";
    }

    public void ConfirmChange()
    {
        var name = (_targetName ?? "").Trim();
        var d = SaveDataController.GetSaveData();
        // Compared before the price is looked at, so confirming the current name costs nothing.
        if (name == d.customName)
        {
            GameEvents.ShowAdvice.Raise(SameName);
            return;
        }
        if (PlayerNames.Problem(name, PlayerNames.MinRenameLength) is { } problem)
        {
            GameEvents.ShowAdvice.Raise(problem);
            return;
        }
        // Worked out before the batch, because IsFree reads customName, which the rename changes.
        // Exactly 50 gems are enough; 49 are refused.
        var free = IsFree(d);
        if (!free && EconomySaveDataController.GetGems() < Price)
        {
            GameEvents.ShowAdvice.Raise(NoGems);
            return;
        }
        // Payment and new name belong together, so both are made in one batch, and the save is
        // requested only after it.
        SaveDataController.Batch(() =>
        {
            if (!free) EconomySaveDataController.SpendGems(Price);
            SaveDataController.SetCustomName(name);
        });
        GameEvents.PlayUISFX.Raise("UI_Purchase");
        GameEvents.DirectSaveOnDB.Raise();
        _profile?.RefreshName();
        // Closing also runs CheckPrice, so the price text is recalculated from the new name.
        SetPanel(false);
    }
}
