/*
 * Data runs in one direction here: a click changes the profile, and the streams set up in
 * Initialize notice the new coin or level on a later poll and redraw the item. The buying methods
 * therefore leave the view alone and only charge, raise the level and save. Nothing reacts to the
 * profile or to clicks until Initialize has run, and Dispose ends its subscriptions together.
 */
using R3;
using TessaCommon.Domain;
using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// The shop's logic: keeps the three items' levels, prices and buy buttons in step with the profile, buys an upgrade
/// on a click and shows or hides the shop for the flow.
/// </summary>
public class ShopUIPresenter : IInitializable, IDisposable
{
    private readonly PlayerMaster _playerMaster;
    private readonly ShopUIView _shopUIView;
    private readonly UserInfoRepository _userInfoRepository;
    private readonly CompositeDisposable _disposable = new();
    private readonly UserInfo _userInfo;

    [Inject]
    public ShopUIPresenter(PlayerMaster playerMaster, UserInfoRepository userInfoRepository, ShopUIView shopUIView)
    {
        _playerMaster = playerMaster;
        _userInfoRepository = userInfoRepository;
        _shopUIView = shopUIView;
        // The streams compare properties of this one instance, so a change must be made on it to
        // reach the shop.
        _userInfo = userInfoRepository.UserInfo;
    }

    public Observable<Unit> StartClickAsObservable => _shopUIView.StartClickAsObservable;

    public void Initialize()
    {
        var frames = EngineStreams.Update;
        // EveryValueChanged also emits the current value on subscribing, which fills the items in
        // before anything changes. Coin is merged into all three streams because it decides
        // whether each price can be paid.
        var coin = Observable.EveryValueChanged(_userInfo, static u => u.Coin, frames).AsUnitObservable();
        // The presenter is passed as state so that the static lambda captures nothing. A purchase
        // changes both coin and level and may refresh twice; ShopItem skips numbers it already
        // shows.
        Observable.Merge(coin, Observable.EveryValueChanged(_userInfo, static u => u.ClothLevel, frames).AsUnitObservable())
            .Subscribe(this, static (_, p) => p.RefreshCloth()).AddTo(_disposable);
        Observable.Merge(coin, Observable.EveryValueChanged(_userInfo, static u => u.StaminaLevel, frames).AsUnitObservable())
            .Subscribe(this, static (_, p) => p.RefreshStamina()).AddTo(_disposable);
        Observable.Merge(coin, Observable.EveryValueChanged(_userInfo, static u => u.IncomeLevel, frames).AsUnitObservable())
            .Subscribe(this, static (_, p) => p.RefreshIncome()).AddTo(_disposable);
        // If the flag is already true on subscribing, the hint is hidden at once; after that only
        // a change from false to true hides it.
        Observable.EveryValueChanged(_userInfo, static u => u.ItemLevelUp, frames)
            .Where(static levelUp => levelUp)
            .Subscribe(this, static (_, p) => p._shopUIView.TutorialVisible = false).AddTo(_disposable);
        _shopUIView.Cloth.OnClick.AsObservable().Subscribe(this, static (_, p) => p.BuyCloth()).AddTo(_disposable);
        _shopUIView.Stamina.OnClick.AsObservable().Subscribe(this, static (_, p) => p.BuyStamina()).AddTo(_disposable);
        _shopUIView.Income.OnClick.AsObservable().Subscribe(this, static (_, p) => p.BuyIncome()).AddTo(_disposable);
    }

    public void Show(bool startOnly, bool isTutorial)
    {
        // startOnly wins over isTutorial: with both true the hint stays hidden, as do the items it
        // belongs to.
        _shopUIView.TutorialVisible = isTutorial && !startOnly;
        _shopUIView.Cloth.SetActive(!startOnly);
        _shopUIView.Stamina.SetActive(!startOnly);
        _shopUIView.Income.SetActive(!startOnly);
        _shopUIView.Show();
    }

    public void Hide() => _shopUIView.Hide();

    /// <summary>
    /// A disposed CompositeDisposable disposes whatever is added later, so Initialize can't revive
    /// this presenter.
    /// </summary>
    public void Dispose() => _disposable.Dispose();

    private void RefreshCloth() => Refresh(_shopUIView.Cloth, _userInfo.ClothLevel, _playerMaster.GetClothPriceAt(_userInfo.ClothLevel));

    private void RefreshStamina() => Refresh(_shopUIView.Stamina, _userInfo.StaminaLevel, _playerMaster.GetStaminaPriceAt(_userInfo.StaminaLevel));

    private void RefreshIncome() => Refresh(_shopUIView.Income, _userInfo.IncomeLevel, _playerMaster.GetInComePriceAt(_userInfo.IncomeLevel));

    private void Refresh(ShopItem item, int level, int price)
    {
        item.Level = level;
        item.Price = price;
        // An exact match is enough: 50 coins enable a price of 50, 49 do not.
        item.Enable = _userInfo.Coin >= price;
    }

    private void BuyCloth()
    {
        // The price belongs to the level held before the purchase: at level 3 the player pays the
        // price at 3 and ends at 4.
        int level = _userInfo.ClothLevel;
        _userInfo.ConsumeCoin(_playerMaster.GetClothPriceAt(level));
        _userInfo.ClothLevel = level + 1;
        Save();
    }

    private void BuyStamina()
    {
        int level = _userInfo.StaminaLevel;
        _userInfo.ConsumeCoin(_playerMaster.GetStaminaPriceAt(level));
        _userInfo.StaminaLevel = level + 1;
        // Saving comes last so that the charge and the new level are stored together.
        Save();
    }

    private void BuyIncome()
    {
        int level = _userInfo.IncomeLevel;
        _userInfo.ConsumeCoin(_playerMaster.GetInComePriceAt(level));
        _userInfo.IncomeLevel = level + 1;
        Save();
    }

    // A save the disk refuses does not throw: the purchase stands in the profile and the next save point tries again.
    private void Save() => _userInfoRepository.Save(true);
}
