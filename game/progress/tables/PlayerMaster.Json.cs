using System.Text.Json;

namespace Windlark.Game.Domain;

public sealed partial class PlayerMaster
{
    public const string DefaultAssetName = "player-master.json";

    private static readonly string[] s_fieldNames =
    [
        nameof(_defaultStaminaPrice), nameof(_defaultStaminaValue), nameof(_defaultClothPrice),
        nameof(_defaultClothValue), nameof(_defaultIncomePrice), nameof(_defaultIncomeValue),
        nameof(_defaultRecoverRatio), nameof(_minRecoverRatio), nameof(_staminaPriceFactor),
        nameof(_staminaValueFactor), nameof(_clothPriceFactor), nameof(_clothValueFactor),
        nameof(_incomePriceFactor), nameof(_incomeValueFactor), nameof(_recoverRatioFactor),
        nameof(_recoverRatioLevelFactor), nameof(_minRecoverRatioLevelFactor), nameof(_launchFactor),
    ];

    /// <summary>Reads the shipped table from the game's <c>assets</c> folder.</summary>
    /// <exception cref="GameAssetException">The file is missing, malformed or holds values the table cannot work with.</exception>
    public static PlayerMaster Load(string assetName = DefaultAssetName) =>
        FromJson(GameAssetFiles.ReadText(assetName), assetName);

    /// <summary>
    /// Reads a table from JSON whose members are the field names (<c>"_clothPriceFactor": 1.2</c>).
    /// A member left out keeps its design default; an unknown member is an error, so that a misspelt
    /// name cannot silently leave the default in play.
    /// </summary>
    /// <param name="sourceName">The name used in error messages, normally the asset's file name.</param>
    /// <exception cref="GameAssetException">The JSON is malformed or holds values the table cannot work with.</exception>
    public static PlayerMaster FromJson(string json, string sourceName)
    {
        using var document = AssetJson.Parse(json, sourceName);
        var master = new PlayerMaster();
        master.Read(document.RootElement, sourceName);
        master.Validate(sourceName);
        return master;
    }

    private void Read(JsonElement root, string asset)
    {
        foreach (var field in AssetJson.Fields(root, asset, ""))
        {
            var name = field.Name;
            var value = field.Value;
            switch (name)
            {
                case nameof(_defaultStaminaPrice): _defaultStaminaPrice = AssetJson.ReadInt(value, asset, name); break;
                case nameof(_defaultStaminaValue): _defaultStaminaValue = AssetJson.ReadInt(value, asset, name); break;
                case nameof(_defaultClothPrice): _defaultClothPrice = AssetJson.ReadInt(value, asset, name); break;
                case nameof(_defaultClothValue): _defaultClothValue = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_defaultIncomePrice): _defaultIncomePrice = AssetJson.ReadInt(value, asset, name); break;
                case nameof(_defaultIncomeValue): _defaultIncomeValue = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_defaultRecoverRatio): _defaultRecoverRatio = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_minRecoverRatio): _minRecoverRatio = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_staminaPriceFactor): _staminaPriceFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_staminaValueFactor): _staminaValueFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_clothPriceFactor): _clothPriceFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_clothValueFactor): _clothValueFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_incomePriceFactor): _incomePriceFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_incomeValueFactor): _incomeValueFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_recoverRatioFactor): _recoverRatioFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_recoverRatioLevelFactor): _recoverRatioLevelFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_minRecoverRatioLevelFactor): _minRecoverRatioLevelFactor = AssetJson.ReadFloat(value, asset, name); break;
                case nameof(_launchFactor): _launchFactor = AssetJson.ReadFloat(value, asset, name); break;
                default: throw AssetJson.Unknown(asset, "", name, s_fieldNames);
            }
        }
    }

    // Growth factors are bases of powers: zero or below turns every price past level 1 into 0 or
    // nonsense. Everything else may be zero (no growth, no floor) but never negative, which would
    // hand out negative prices, stamina or income.
    private void Validate(string asset)
    {
        NotNegative(asset, nameof(_defaultStaminaPrice), _defaultStaminaPrice);
        NotNegative(asset, nameof(_defaultStaminaValue), _defaultStaminaValue);
        NotNegative(asset, nameof(_defaultClothPrice), _defaultClothPrice);
        NotNegative(asset, nameof(_defaultClothValue), _defaultClothValue);
        NotNegative(asset, nameof(_defaultIncomePrice), _defaultIncomePrice);
        NotNegative(asset, nameof(_defaultIncomeValue), _defaultIncomeValue);
        NotNegative(asset, nameof(_defaultRecoverRatio), _defaultRecoverRatio);
        NotNegative(asset, nameof(_minRecoverRatio), _minRecoverRatio);
        Positive(asset, nameof(_staminaPriceFactor), _staminaPriceFactor);
        NotNegative(asset, nameof(_staminaValueFactor), _staminaValueFactor);
        Positive(asset, nameof(_clothPriceFactor), _clothPriceFactor);
        NotNegative(asset, nameof(_clothValueFactor), _clothValueFactor);
        Positive(asset, nameof(_incomePriceFactor), _incomePriceFactor);
        NotNegative(asset, nameof(_incomeValueFactor), _incomeValueFactor);
        Positive(asset, nameof(_recoverRatioFactor), _recoverRatioFactor);
        NotNegative(asset, nameof(_recoverRatioLevelFactor), _recoverRatioLevelFactor);
        NotNegative(asset, nameof(_minRecoverRatioLevelFactor), _minRecoverRatioLevelFactor);
        NotNegative(asset, nameof(_launchFactor), _launchFactor);
    }

    private static void NotNegative(string asset, string name, int value)
    {
        if (value < 0)
            throw AssetJson.Fail(asset, name, $"must not be negative, got {value}");
    }

    private static void NotNegative(string asset, string name, float value)
    {
        if (value < 0f)
            throw AssetJson.Fail(asset, name, "must not be negative, got " + AssetJson.Shown(value));
    }

    private static void Positive(string asset, string name, float value)
    {
        if (!(value > 0f))
            throw AssetJson.Fail(asset, name, "must be greater than 0, got " + AssetJson.Shown(value));
    }
}
