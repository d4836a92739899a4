using Nebula.Game.Data;
using Nebula.Game.Economy;

namespace Nebula.Game.Online.Inbox;

/// <summary>
/// Grants the rewards of a code or of the community window into its slots, in one write: gold, matter, gems, DNA,
/// summons, hero slots and epic summons (gold and matter double themselves during their events, while the slot shows
/// the amount as sent). Other kinds are neither shown nor granted.
/// </summary>
public static class RewardGrants
{
    public static bool Grants(Reward kind) => kind is Reward.gold or Reward.matter or Reward.gem or Reward.DNA
        or Reward.invocation or Reward.slot or Reward.epicInvocation;

    public static void Grant(RewardData reward, IReadOnlyList<RewardItem?> slots)
    {
        foreach (var s in slots)
            if (s != null) s.gameObject.SetActive(false);
        SaveDataController.Batch(() =>
        {
            for (var i = 0; i < reward._rewards.Count; i++)
            {
                var e = reward._rewards[i];
                if (!Grants(e._reward) || e._amount <= 0) continue;
                var slot = i < slots.Count ? slots[i] : null;
                if (slot != null)
                {
                    slot.gameObject.SetActive(true);
                    slot.Init(e._reward, e._amount);
                }
                switch (e._reward)
                {
                    case Reward.gold: EconomySaveDataController.AddGold(e._amount); break;
                    case Reward.matter: EconomySaveDataController.AddMatter(e._amount); break;
                    case Reward.gem: EconomySaveDataController.AddGems(e._amount); break;
                    case Reward.DNA: EconomySaveDataController.AddDNA(e._amount); break;
                    case Reward.invocation: SaveDataController.AddFreeSummons(e._amount); break;
                    case Reward.slot: SaveDataController.AddCharactersCapacity(e._amount); break;
                    case Reward.epicInvocation: SaveDataController.AddEpicSummons(e._amount); break;
                }
            }
        });
    }
}
