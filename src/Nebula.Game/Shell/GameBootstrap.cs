using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Scenes;

namespace Nebula.Game.Shell;

/// <summary>The game's entry point for the executable: scenes, the online services, then the boot screen.</summary>
public sealed class GameBootstrap : IGameBootstrap
{
    public string Start(GameContext context, GameStartInfo info)
    {
        GameScenes.RegisterAll(context.World.Registry);
        OnlineServices.Start(context, info);
        Modes.Campaign.CampaignController.CommunityInviteUrl = info.Setting("CommunityInviteUrl") ?? "";
        return SceneNames.Configuration;
    }

    public void Stop()
    {
        SaveDataController.FlushPendingSave();
        OnlineServices.Stop();
    }
}
