/*
 * Runs the garage's skins page from its buttons and its cards' events. OnCreate loads the stored
 * list, builds the cards and then prices the next unlock; a purchase changes the stored list
 * first, the coins second and the card last. The wallet, m_BuyCost and the cards' open state
 * together decide whether the unlock button works, so CalculateBuyCost has to follow a change in
 * common cars and SetStateWithDiamands a change in coins. The random unlock and the coin reward
 * run as tasks with waits in them, and m_IsRolling keeps a second unlock from starting meanwhile.
 */
using System.Collections;
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// The skins page of the garage: one card per skin sorted into the four category pages, the coin
/// balance, the random unlock of a locked common car for a price that rises with every common car owned
/// (after a run of highlights over the candidates), blogger cars bought at their own price, 150 coins for
/// a video, the progress towards the next rare car, and the way back to the road.
/// </summary>
public sealed class SkinsMenuScript : Component
{
    /// <summary>Coins for the garage's video (<see cref="ShopPrices"/>).</summary>
    public static int RewardCoins => ShopPrices.Current.m_VideoCoins;
    public const string RewardPlacement = "coins_plus";
    /// <summary>
    /// Cards lit in one roll; the last one lit is the prize.
    /// </summary>
    public const int Highlights = 20;
    /// <summary>
    /// Steps 1 to 14 wait 0.1 s each. From then on the wait is worked out afresh after each step:
    /// step 15 waits 0.05 s, step 16 0.1 s, up to 0.3 s at step 20, which makes about 2.45 s for
    /// the whole roll.
    /// </summary>
    public const int SlowDownFrom = 14;
    public const float HighlightSeconds = 0.1f;
    public const float SlowDownStep = 0.05f;

    /// <summary>Price of the next random unlock with <paramref name="_ownedCommons"/> common cars owned.</summary>
    public static int BuyCostFor(int _ownedCommons) => ShopPrices.Current.m_UnlockStep * _ownedCommons + ShopPrices.Current.m_UnlockBase;

    /// <summary>
    /// Raised at the end of SkinSelected, when m_CurrentSkin and m_CurrentItem are already up to
    /// date.
    /// </summary>
    public event Action<string>? Action_SkinSelected;

    /// <summary>
    /// The containers, buttons and labels must be set before OnCreate runs: a missing container
    /// leaves its cards out, and a missing button gets no listener.
    /// </summary>
    public RectTransform? m_CommonContainer;
    public RectTransform? m_LegendaryContainer;
    public RectTransform? m_RareContainer;
    public RectTransform? m_BlogerContainer;
    public Entity? m_SkinMenuTemplate;
    public Button? m_UnclockSkinButton;
    public Button? m_BackButton;
    public Button? m_RewardCoinsButton;
    public Button? m_BuyBlogerButton;
    public Entity? m_CoinsEffectTemplate;
    public SkinData[] m_Skins = [];
    public Label? m_DiamandsText;
    public Label? m_CostText;
    public Label? m_BlogerSkinPriceText;
    public Label? m_BlogerSkinPrompt;
    public Image? m_RareSkinProgress;

    /// <summary>The rare progress as a percentage beside the bar.</summary>
    public Label? m_RareSkinProgressText;

    [NonSerialized] public CanvasGroup? m_InterfaceGroup;
    /// <summary>
    /// Same index as m_Skins. A slot is null when its skin has no container or no card could be
    /// made, so loops over it test for null.
    /// </summary>
    [NonSerialized] public SkinMenuItem?[] m_SkinMenuItems = [];
    [NonSerialized] public SkinMenuItem? m_CurrentItem;
    /// <summary>
    /// Copy read in OnCreate and handed to the cards. Purchases do not write this copy back; they
    /// go through SkinsModel.Unlock, which loads the stored list again.
    /// </summary>
    [NonSerialized] public SkinsModel m_SkinsData = new();
    public int m_Diamands;
    public int m_BuyCost;
    public int m_BlogerSkinPrice;
    /// <summary>
    /// Id of the blogger car marked for buying; it is set together with m_BlogerSkinPrice, and the
    /// purchase reads both.
    /// </summary>
    public string m_BlogerSkinToBuyId = "";
    [NonSerialized] public Template? m_CurrentSkin;

    /// <summary>
    /// Held in fields so that OnDisable removes from the cards what CreateItem added.
    /// </summary>
    [NonSerialized] private Action<string>? m_OnItemSelected;
    [NonSerialized] private Action<string, int>? m_OnBlogerToBuy;
    [NonSerialized] private RewardedVideoRequest? m_CoinsRequest;
    [NonSerialized] private Sequence m_RewardButtonSequence;
    [NonSerialized] private bool m_IsRolling;
    /// <summary>
    /// Filled and emptied within one roll; holds the locked common cards the prize is drawn from.
    /// </summary>
    private readonly List<SkinMenuItem> m_Candidates = new();

    public Template? GetSkin => m_CurrentSkin;

    /// <summary>True while the random unlock's highlights run.</summary>
    public bool IsRolling => m_IsRolling;

    /// <summary>
    /// Reads the live balance from the currency controller, or the stored one when no controller
    /// exists. TakeCoins and CoinAnimation make the same choice when they write, so reads and
    /// writes stay on one source.
    /// </summary>
    private static int Wallet => GameCurrencyController.Exists ? GameCurrencyController.Instance.GetCurrency : Prefs.GetInt(Constants.PlayerPref_Diamands, 0);

    protected override void OnCreate()
    {
        m_InterfaceGroup = GetComponent<CanvasGroup>();
        float progress = Prefs.GetFloat(Constants.PlayerPref_SkinProgress, 0f);
        if (m_RareSkinProgress is not null) m_RareSkinProgress.FillAmount = progress;
        // Only the text is clamped and rounded: a progress of 0.374 shows 37%, and 1.2 would show
        // 100%.
        if (m_RareSkinProgressText is not null) m_RareSkinProgressText.Text = ShopPalette.Format((int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f)) + "%";
        // Has to come before CreateMenuItems, which passes this list to the cards.
        m_SkinsData = SkinsModel.Load(Constants.SkinsData);
        m_OnItemSelected = SkinSelected;
        m_OnBlogerToBuy = BlogerSkinToBuy;
        m_UnclockSkinButton?.OnClick.AddListener(BuyButtonClick);
        m_BackButton?.OnClick.AddListener(BackButtonClick);
        m_RewardCoinsButton?.OnClick.AddListener(OpenRewardAD);
        m_BuyBlogerButton?.OnClick.AddListener(BuyBlogerButtonClick);
        // Nothing is marked yet, so the hint shows in place of the buy button.
        m_BuyBlogerButton?.Entity.SetActive(false);
        m_BlogerSkinPrompt?.Entity.SetActive(true);
        CreateMenuItems();
        SetStateWithDiamands();
        // Needs the finished cards, since it counts the open ones. It also refreshes the unlock
        // button, this time against the real price.
        CalculateBuyCost();
        RewardButtonAnimation();
    }

    private void CreateMenuItems()
    {
        m_SkinMenuItems = new SkinMenuItem?[Constants.PlayerPref_SkinsCount];
        string current = SkinsCatalogue.CurrentSkinId;
        // The shorter length wins: surplus skins get no card, and surplus slots stay null.
        int count = Math.Min(m_Skins.Length, m_SkinMenuItems.Length);
        for (int i = 0; i < count; i++)
        {
            var data = m_Skins[i];
            var container = data.GetSkinType switch
            {
                SkinType.Common => m_CommonContainer,
                SkinType.Legendary => m_LegendaryContainer,
                SkinType.Rare => m_RareContainer,
                SkinType.Bloger => m_BlogerContainer,
                _ => null,
            };
            m_SkinMenuItems[i] = container is null ? null : CreateItem(data, current, container);
        }
    }

    /// <summary>
    /// Returns null without a template or when the card cannot be made. The chosen skin's card also
    /// sets m_CurrentItem and m_CurrentSkin, which both stay null if no card carries the stored id.
    /// </summary>
    private SkinMenuItem? CreateItem(SkinData _data, string _currentSkin, RectTransform _container)
    {
        if (m_SkinMenuTemplate is null) return null;
        var item = SkinMenuItem.Create(m_SkinMenuTemplate, _container.Transform, _data, m_SkinsData, this, null);
        if (item is null) return null;
        if (string.Equals(item.GetSkinId, _currentSkin, StringComparison.Ordinal))
        {
            item.SetIsSelected = true;
            m_CurrentItem = item;
            m_CurrentSkin = _data.GetSkin;
        }
        else
        {
            item.SetIsSelected = false;
        }
        // Subscribed only after the initial selection is set, so building the page cannot run
        // SkinSelected through this event.
        item.Action_Selected += m_OnItemSelected;
        item.Action_BlogerSkinToBuy += m_OnBlogerToBuy;
        return item;
    }

    /// <summary>Locked common cards, the candidates of a random unlock.</summary>
    public int LockedCommonCount
    {
        get
        {
            int n = 0;
            foreach (var item in m_SkinMenuItems)
                if (item is not null && item.GetSkinType == SkinType.Common && !item.GetIsOpen) n++;
            return n;
        }
    }

    /// <summary>
    /// Copies the wallet into m_Diamands, which CanUnlock compares with m_BuyCost. Call it after
    /// the balance changes; otherwise the button goes by an old amount.
    /// </summary>
    public void SetStateWithDiamands()
    {
        m_Diamands = Wallet;
        if (m_DiamandsText is not null) m_DiamandsText.Text = ShopPalette.Format(m_Diamands);
        if (m_UnclockSkinButton is not null) m_UnclockSkinButton.Interactable = CanUnlock;
    }

    /// <summary>The balance covers the price and a locked common car is left.</summary>
    public bool CanUnlock => m_Diamands >= m_BuyCost && LockedCommonCount > 0;

    /// <summary>
    /// Counts open common cards only, so blogger, rare and legendary cars do not raise the price.
    /// With three open commons it is three steps plus the base. The result is also stored in the
    /// prefs, and the button is refreshed last because it depends on the new price.
    /// </summary>
    public void CalculateBuyCost()
    {
        int owned = 0;
        foreach (var item in m_SkinMenuItems)
            if (item is not null && item.GetSkinType == SkinType.Common && item.GetIsOpen) owned++;
        m_BuyCost = BuyCostFor(owned);
        Prefs.SetInt(Constants.PlayerPref_SkinPrice, m_BuyCost);
        if (m_CostText is not null) m_CostText.Text = ShopPalette.Format(m_BuyCost);
        SetStateWithDiamands();
    }

    private void RewardButtonAnimation()
    {
        if (m_RewardCoinsButton is null) return;
        var t = m_RewardCoinsButton.Transform;
        // One pass lasts 0.8 s: 0.15 up, 0.15 down, 0.5 rest. Yoyo plays alternate passes
        // backwards, so after the first pulse they come in pairs with about 1 s between the pairs.
        // It loops until killed.
        m_RewardButtonSequence = Tweens.Sequence()
            .Append(t.ScaleTo(1.1f, 0.15f))
            .Append(t.ScaleTo(1f, 0.15f))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    public void BuyButtonClick()
    {
        if (m_IsRolling) return;
        // The button is only available with a candidate and enough coins; a press that slips past it
        // (a script, a stale frame) must not spend coins the player does not have.
        SetStateWithDiamands();
        if (!CanUnlock) return;
        Play(SoundType.MenuTap);
        StartTask(RollAnimation());
    }

    /// <summary>
    /// Lights randomly drawn cards one after another and grants the last. BuyButtonClick has
    /// already checked that a locked common card exists, so there is something to draw from. The
    /// page ignores input until the end, when the price is worked out again.
    /// </summary>
    private IEnumerator RollAnimation()
    {
        m_IsRolling = true;
        SetInteractable(false);
        m_Candidates.Clear();
        foreach (var item in m_SkinMenuItems)
            if (item is not null && item.GetSkinType == SkinType.Common && !item.GetIsOpen) m_Candidates.Add(item);
        // Clears the current car's mark so that the running highlight is the only one.
        if (m_CurrentItem is not null) m_CurrentItem.SetIsSelected = false;
        int step = 0;
        float delay = HighlightSeconds;
        SkinMenuItem? prize = null;
        var random = GameRuntime.Current.Random;
        while (step < Highlights)
        {
            step++;
            // Each step draws anew from the full list, so a card can light up more than once; only
            // the draw of step 20 counts.
            prize = m_Candidates[random.Range(0, m_Candidates.Count)];
            prize.SetIsSelected = true;
            yield return Wait.Seconds(delay);
            prize.SetIsSelected = false;
            if (step >= SlowDownFrom) delay = (step - SlowDownFrom + 1) * SlowDownStep;
        }
        m_Candidates.Clear();

        // The car is granted in the stored list first; only a car that really became the player's is paid for.
        if (prize is not null && Save(prize.GetSkinId))
        {
            // The price is still the one the player saw, because the card opens further down and
            // the new price is set after the roll.
            TakeCoins(m_BuyCost);
            if (m_DiamandsText is not null) m_DiamandsText.Text = ShopPalette.Format(Wallet);
            GameEvents.Record("Shop:Unlock:" + prize.GetSkinId);
            prize.OpenSkin();
        }
        SetInteractable(true);
        m_IsRolling = false;
        CalculateBuyCost();
    }

    public void OpenRewardAD()
    {
        // Created on the first press and used again for later ones.
        m_CoinsRequest ??= new RewardedVideoRequest(RewardPlayer);
        m_CoinsRequest.Show(RewardPlacement);
    }

    /// <summary>
    /// Receives the video's outcome. The request is cancelled either way, but the coins and their
    /// animation follow only when the reward was earned.
    /// </summary>
    public void RewardPlayer(bool _isRewarded)
    {
        m_CoinsRequest?.Cancel();
        GameEvents.Record(_isRewarded ? "Shop:Coins" : "Shop:CoinsClosed");
        if (_isRewarded) StartTask(CoinAnimation());
    }

    private IEnumerator CoinAnimation()
    {
        // The burst hangs under the page's root rather than under the pulsing button, so it draws above
        // every panel; it starts where the button is and its coins fly home to the counter.
        Entity? burst = null;
        if (m_CoinsEffectTemplate is not null)
        {
            burst = Entity.Instantiate(m_CoinsEffectTemplate, Transform);
            if (m_RewardCoinsButton is not null) burst.Transform.Position = m_RewardCoinsButton.Transform.Position;
            burst.SetActive(true);
        }
        yield return Wait.Seconds(0.5f);
        // The burst may have been destroyed during the wait, so it is checked again before it is
        // moved.
        if (burst is not null && IsAlive(burst) && m_DiamandsText is not null) burst.Transform.Position = m_DiamandsText.Transform.Position;
        // Assigning AddCurrency passes the amount to add, not a new balance; the fallback stores
        // the sum itself.
        if (GameCurrencyController.Exists) GameCurrencyController.Instance.AddCurrency = RewardCoins;
        else Prefs.SetInt(Constants.PlayerPref_Diamands, Wallet + RewardCoins);
        CalculateBuyCost();
        // The counter counts up to the new balance (the availability above already uses it).
        m_DiamandsText?.ScrambleTo(ShopPalette.Format(Wallet), 0.5f, richText: false).SetTarget(this);
    }

    /// <summary>
    /// Marks a blogger car for buying and swaps the hint for the buy button. A different car marked
    /// before is unmarked first, so one at most stays marked. The button shows even when the coins
    /// fall short, but then it cannot be pressed.
    /// </summary>
    public void BlogerSkinToBuy(string _skinId, int _price)
    {
        m_BuyBlogerButton?.Entity.SetActive(true);
        m_BlogerSkinPrompt?.Entity.SetActive(false);
        if (m_BlogerSkinToBuyId.Length > 0 && !string.Equals(m_BlogerSkinToBuyId, _skinId, StringComparison.Ordinal))
            FindItem(m_BlogerSkinToBuyId)?.DeselectToBuy();
        m_BlogerSkinToBuyId = _skinId;
        m_BlogerSkinPrice = _price;
        if (m_BlogerSkinPriceText is not null) m_BlogerSkinPriceText.Text = ShopPalette.Format(_price);
        if (m_BuyBlogerButton is not null) m_BuyBlogerButton.Interactable = Wallet >= _price;
    }

    public void BuyBlogerButtonClick()
    {
        var item = FindItem(m_BlogerSkinToBuyId);
        // Nothing marked, already owned, or the balance fell short since it was marked: no purchase.
        if (item is null || item.GetIsOpen || Wallet < m_BlogerSkinPrice) return;
        Play(SoundType.MenuTap);
        // Ownership is stored before the coins go, so a car missing from the list costs nothing.
        if (!Save(item.GetSkinId)) return;
        TakeCoins(m_BlogerSkinPrice);
        if (m_DiamandsText is not null) m_DiamandsText.Text = ShopPalette.Format(Wallet);
        GameEvents.Record("Shop:Buy:" + item.GetSkinId);
        item.OpenSkin();
        m_BuyBlogerButton?.Entity.SetActive(false);
        // Enough without CalculateBuyCost: a blogger car leaves the common price as it was, and
        // only the balance has changed.
        SetStateWithDiamands();
    }

    /// <summary>
    /// Handles a card's selection. An unknown id sets m_CurrentSkin to null but leaves
    /// m_CurrentItem alone. The preview is rebuilt after m_CurrentSkin changes, and a blogger car
    /// marked earlier gives way to the hint again.
    /// </summary>
    public void SkinSelected(string _code)
    {
        var record = SkinData.Find(m_Skins, _code);
        m_CurrentSkin = record?.GetSkin;
        var chosen = FindItem(_code);
        if (chosen is not null) m_CurrentItem = chosen;
        if (PreviewCombiner.Exists) PreviewCombiner.Instance.CreatePreview();
        if (m_BlogerSkinToBuyId.Length > 0)
        {
            FindItem(m_BlogerSkinToBuyId)?.DeselectToBuy();
            m_BuyBlogerButton?.Entity.SetActive(false);
            m_BlogerSkinPrompt?.Entity.SetActive(true);
        }
        Action_SkinSelected?.Invoke(_code);
    }

    public void BackButtonClick()
    {
        Play(SoundType.MenuTap);
        // Stops the endless button pulse along with the other tweens before the scene changes.
        Tweens.KillAll();
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }

    /// <summary>
    /// Exact, case-sensitive match on the id; null when no card has it.
    /// </summary>
    public SkinMenuItem? FindItem(string _id)
    {
        foreach (var item in m_SkinMenuItems)
            if (item is not null && string.Equals(item.GetSkinId, _id, StringComparison.Ordinal)) return item;
        return null;
    }

    protected override void OnDisable()
    {
        m_CoinsRequest?.Cancel();
        foreach (var item in m_SkinMenuItems)
        {
            if (item is null) continue;
            item.Action_Selected -= m_OnItemSelected;
            item.Action_BlogerSkinToBuy -= m_OnBlogerToBuy;
        }
    }

    protected override void OnDestroy()
    {
        if (m_RewardButtonSequence.IsActive) m_RewardButtonSequence.Kill();
    }

    /// <summary>
    /// Locks or frees the whole page through its CanvasGroup. Without a group nothing is locked,
    /// and m_IsRolling alone holds off a second roll.
    /// </summary>
    private void SetInteractable(bool _on)
    {
        if (m_InterfaceGroup is null) return;
        m_InterfaceGroup.Interactable = _on;
        m_InterfaceGroup.BlocksRaycasts = _on;
    }

    /// <summary>
    /// Does not check the balance; the purchase paths compare it with the price beforehand.
    /// TakeCost is assigned the amount to subtract.
    /// </summary>
    private static void TakeCoins(int _coins)
    {
        if (GameCurrencyController.Exists) GameCurrencyController.Instance.TakeCost = _coins;
        else Prefs.SetInt(Constants.PlayerPref_Diamands, Prefs.GetInt(Constants.PlayerPref_Diamands, 0) - _coins);
    }

    /// <summary>Opens the car in the stored list; false when the list has no such car (nothing is granted).</summary>
    private static bool Save(string _skinId) => SkinsModel.Unlock(Constants.SkinsData, _skinId);

    private static void Play(SoundType _sound)
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(_sound);
    }
}
