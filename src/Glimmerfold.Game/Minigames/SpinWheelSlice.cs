/*
 * Turns a prize record into the icon and label of a wheel slice, and keeps the record so WheelLock
 * can read it when the wheel stops. Initialize stores it, then picks the display by prize type
 * through the two setters, which do nothing when their renderer is not alive.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Minigames;

/// <summary>One prize slice of the wheel: its icon and label on the wheel face.</summary>
public sealed class SpinWheelSlice : Component
{
    public string rewardId = string.Empty;
    public WheelRewardData? wheelReward;
    public SpriteRenderer? rewardImage;
    public WorldText? rewardName;
    public CurrencyManager? currencyManager;

    public WheelRewardData? WheelReward => wheelReward;

    public void Initialize(WheelRewardData rewardData)
    {
        // Stored before the switch, so a type without a case is still handed on as the prize,
        // while icon and label keep what they showed.
        wheelReward = rewardData;
        var currencies = currencyManager.IsAlive() ? currencyManager : currencyManager = CurrencyManager.Instance;
        switch (rewardData.type)
        {
            case WheelRewardTypes.Currency:
                var currency = CurrencyManager.StringToCurrency(rewardData.key);
                // Without a currency manager the icon becomes null and the label empty.
                SetSliceImage(currencies?.GetCurrencyIcon(currency));
                SetSliceText(currencies?.MakeCostString(currency, rewardData.val, false) ?? string.Empty);
                break;
            case WheelRewardTypes.Zrb:
                SetSliceImage(currencies?.GetZRBIcon(true));
                SetSliceText(WheelTexts.GiftBox);
                break;
            case WheelRewardTypes.Spin:
                SetSliceImage(SpinWheelManager.Live?.SpinIcon);
                // A val of 3 reads "3 spin"; the invariant culture keeps the number's format
                // independent of the device's language.
                SetSliceText(rewardData.val.ToString(System.Globalization.CultureInfo.InvariantCulture) + WheelTexts.SpinSuffix);
                break;
            case WheelRewardTypes.None:
                // Sets only the label; the icon stays as it was.
                SetSliceText(rewardData.key);
                break;
        }
    }

    public void SetSliceText(string text)
    {
        if (rewardName.IsAlive())
        {
            rewardName!.text = text;
        }
    }

    public void SetSliceImage(Sprite? image)
    {
        if (rewardImage.IsAlive())
        {
            rewardImage!.sprite = image;
        }
    }
}
