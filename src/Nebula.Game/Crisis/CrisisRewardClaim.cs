using System.Collections;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis reward by ranking place, claimed when the daily rewards open: the oldest crisis fought asks the server
/// for the player's place and pays it once. A claim whose attack still waits on the device stays queued, as the
/// place the server would give without it is not the player's.
/// </summary>
public static class CrisisRewardClaim
{
    public static IEnumerator CrCheckCrisis(CrisisRewardCanvas? canvas)
    {
        var id = SaveDataController.GetClaimableIndex();
        if (id == -1) yield break;
        var quorviId = SaveDataController.GetSaveData().QuorviID;
        if (CrisisAttackQueue.HasPendingFor(quorviId, id))
        {
            GameContext.Current.Log.Info($"crisis claim {id} waits: an attack on it is not recorded yet", "crisis");
            yield break;
        }
        var op = ServerApi.GetMyRanking(quorviId, id);
        yield return op;
        if (!op.Succeeded || op.Text.Contains("Error", StringComparison.Ordinal))
        {
            // The claim stays queued for the next opening.
            Debug.LogError("Error al reclamar la recompensa de la crisis");
            yield break;
        }
        // The queue may have moved while the request was out.
        if (SaveDataController.GetClaimableIndex() != id) yield break;
        if (CrisisRanking.ParsePlace(op.Text) is { } place) GiveCrisisReward(place, canvas);
    }

    /// <summary>Pays a place and takes the claim off the queue, in one write; a place without a reward still takes it off.</summary>
    public static void GiveCrisisReward(int position, CrisisRewardCanvas? canvas)
    {
        var reward = CrisisRewards.ForPlace(position);
        PlayerState.Current.Batch(() =>
        {
            SaveDataController.ClaimCrisis();
            if (canvas != null) canvas.ShowReward(reward, position);
            else if (reward != null)
            {
                if (reward._reward == Economy.Reward.invocation) SaveDataController.AddFreeSummons(reward._amount);
                else SaveDataController.AddEpicSummons(reward._amount);
            }
        });
        // Summons paid: the server's copy gets them at once, as after a purchase.
        if (reward != null) Shell.GameEvents.DirectSaveOnDB.Raise();
    }
}
