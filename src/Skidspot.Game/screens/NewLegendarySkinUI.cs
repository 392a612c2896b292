using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// The legendary-skin screen, opened from the level map after every tenth level: a random legendary
/// skin turning on a golden sunburst, given for free (Collect), which reloads the game scene.
/// </summary>
public sealed class NewLegendarySkinUI : Component
{
    public RectTransform? m_SkinParentRect;
    public RectTransform? m_SunRect;
    public RectTransform? m_MainContainer;
    public string[] m_LegendarySkinsId = [];
    public Image? m_Flash;
    public ParticleSystem? m_Effect;
    public Button? m_CollectButton;
    public SkinsModel m_SkinsData = new();
    public string m_RewardSkinId = "";

    [NonSerialized] private Entity? m_SkinObject;

    /// <summary>The car copy now on the turntable.</summary>
    public Entity? GetSkinObject => m_SkinObject;

    protected override void OnStart()
    {
        m_CollectButton?.OnClick.AddListener(CollectButtonClick);
        Entity.SetActive(false);
        SkinRewardShow.Started(this);
    }

    protected override void OnUpdate() => SkinRewardShow.Turn(m_SunRect, m_SkinParentRect);

    /// <summary>Picks a legendary skin and presents it; the caller shows this screen's entity first.</summary>
    public void RewardWithRandomSkin()
    {
        // Opened again without a reload: the old flash, pulse and delays go first.
        Tweens.Kill(this);
        m_SkinsData = SkinsModel.Load(Constants.SkinsData);
        var pick = SkinRewardShow.Pick(m_SkinsData, m_LegendarySkinsId, GameRuntime.Current.Random);
        if (pick is null)
        {
            // Nothing to give: carry on with the next level instead of an empty screen.
            GameEvents.Record("Legendary:Empty");
            SkinRewardShow.Leave();
            return;
        }
        m_RewardSkinId = pick.SkinId;
        GameEvents.Record("Legendary:Show:" + m_RewardSkinId);

        m_SkinObject = SkinRewardShow.ReplaceCar(m_SkinObject, m_RewardSkinId, m_SkinParentRect);
        SkinRewardShow.SetMainShown(m_MainContainer, m_CollectButton, false);
        SkinRewardShow.Open(m_Flash, this, ShowMain, OnFlashDone);
    }

    private void ShowMain() => SkinRewardShow.SetMainShown(m_MainContainer, m_CollectButton, true);

    private void OnFlashDone() => SkinRewardShow.PlayBurst(m_Effect);

    /// <summary>Collect: the skin is the player's at once, no video asked.</summary>
    public void CollectButtonClick()
    {
        SkinRewardShow.Play(SoundType.MenuTap);
        Tweens.KillAll();
        m_SkinsData = SkinRewardShow.Grant(m_RewardSkinId);
        GameEvents.Record("Legendary:Collect:" + m_RewardSkinId);
        SkinRewardShow.Leave();
    }
}
