using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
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
    }

    protected override void OnUpdate() => SkinRewardShow.Turn(m_SunRect, m_SkinParentRect);

    /// <summary>Picks a legendary skin and presents it; the caller shows this screen's entity first.</summary>
    public void RewardWithRandomSkin()
    {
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

        if (m_SkinObject is not null) EngineObject.Destroy(m_SkinObject);
        m_SkinObject = m_SkinParentRect is null ? null : SkinRewardShow.ShowCar(m_RewardSkinId, m_SkinParentRect.Transform);

        SetMainShown(false);
        SkinRewardShow.Play(SoundType.NewSkin);
        if (m_Flash is null)
        {
            SetMainShown(true);
            OnFlashDone();
            return;
        }
        SkinRewardShow.Flash(m_Flash, this, ShowMain, OnFlashDone);
    }

    // The Collect button is a direct child of the screen (scripts tap "NewLegendarySkinUI/CollectButton"),
    // so it shows and hides with the main panel by hand.
    private void SetMainShown(bool _shown)
    {
        m_MainContainer?.Entity.SetActive(_shown);
        m_CollectButton?.Entity.SetActive(_shown);
    }

    private void ShowMain() => SetMainShown(true);

    private void OnFlashDone() => SkinRewardShow.PlayBurst(m_Effect);

    /// <summary>Collect: the skin is the player's at once, no video asked.</summary>
    public void CollectButtonClick()
    {
        SkinRewardShow.Play(SoundType.MenuTap);
        Engine.Tweening.Tweens.KillAll();
        m_SkinsData = SkinRewardShow.Grant(m_RewardSkinId);
        GameEvents.Record("Legendary:Collect:" + m_RewardSkinId);
        SkinRewardShow.Leave();
    }
}
