using System.Text.Json;
using System.Text.Json.Serialization;

namespace TessaCommon.Domain;

/// <summary>
/// The player's whole progress: stored level, attempts, coins, the three upgrade levels and the best landing point.
/// Stored as its fields, in this order, under these names; none of the setters marks it as changed, the callers
/// tell <see cref="UserInfoRepository"/> that.
/// </summary>
/// <remarks>
/// The best landing belongs to the level it was reached on (<c>_maxLandingLevel</c>, stored last so that the older
/// eight members keep their places): levels differ in length, so a landing on one says nothing about another.
/// A record written before levels had their own best has no such member; its best was always the stored level's,
/// because clearing a level reset it, so it is read as the stored level's best.
/// </remarks>
[Serializable]
public class UserInfo : IJsonOnDeserializing, IJsonOnDeserialized
{
    public const float DefaultCoin = 10;

    /// <summary>The highest stored level: one more would make the level the player sees overflow.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    private int _level;
    private int _playCount;
    private float _coin = DefaultCoin;
    private int _incomeLevel = 1;
    private int _staminaLevel = 1;
    private int _clothLevel = 1;
    private float _maxLandingPoint;
    private bool _tutorialShop;
    private int _maxLandingLevel;

    /// <summary>Counted from 0.</summary>
    public int Level
    {
        get => _level;
        set => _level = value;
    }

    public int PlayCount
    {
        get => _playCount;
        set => _playCount = value;
    }

    public float Coin
    {
        get => _coin;
        set => _coin = value;
    }

    public int IncomeLevel
    {
        get => _incomeLevel;
        set => _incomeLevel = value;
    }

    public int StaminaLevel
    {
        get => _staminaLevel;
        set => _staminaLevel = value;
    }

    public int ClothLevel
    {
        get => _clothLevel;
        set => _clothLevel = value;
    }

    /// <summary>
    /// The best landing point reached on the current <see cref="Level"/>, as a distance along the course: 0 while
    /// the stored best belongs to another level. Setting it stores it as the current level's best.
    /// </summary>
    public float MaxLandingPoint
    {
        get => _maxLandingLevel == _level ? _maxLandingPoint : 0f;
        set
        {
            _maxLandingPoint = value;
            _maxLandingLevel = _level;
        }
    }

    public bool TutorialShop
    {
        get => _tutorialShop;
        set => _tutorialShop = value;
    }

    /// <summary>The level number the player sees, counted from 1.</summary>
    public int DisplayLevel => Level + 1;

    /// <summary>True once any upgrade has been bought: a new profile's levels add up to 3.</summary>
    public bool ItemLevelUp => IncomeLevel + StaminaLevel + ClothLevel > 3;

    /// <summary>One more attempt started; the count stays at its largest value rather than wrap round to a negative one.</summary>
    public void CountPlay()
    {
        if (_playCount < int.MaxValue) _playCount++;
    }

    /// <summary>One level up, at most to <see cref="MaxLevel"/>, so that no play can store a level the loader would refuse.</summary>
    public void RaiseLevel()
    {
        if (_level < MaxLevel) _level++;
    }

    /// <summary>No limits: the balance can go below zero if a caller lets it.</summary>
    public void AddCoin(float value) => Coin += value;

    public void ConsumeCoin(float value) => Coin -= value;

    public void SetCoin(float value) => Coin = value;

    // A record without the member leaves the marker in place, and the best then belongs to the stored level.
    void IJsonOnDeserializing.OnDeserializing() => _maxLandingLevel = -1;

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (_maxLandingLevel < 0) _maxLandingLevel = _level;
    }

    /// <summary>
    /// Writes the profile as the object the record holds, member for member as <see cref="Windlark.Engine.JsonFields"/>
    /// would, but straight into the caller's writer: a save point then makes no text and boxes no field.
    /// </summary>
    /// <exception cref="ArgumentException">A float field holds NaN or an infinity, which JSON can't carry.</exception>
    internal void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(_level), _level);
        writer.WriteNumber(nameof(_playCount), _playCount);
        writer.WriteNumber(nameof(_coin), _coin);
        writer.WriteNumber(nameof(_incomeLevel), _incomeLevel);
        writer.WriteNumber(nameof(_staminaLevel), _staminaLevel);
        writer.WriteNumber(nameof(_clothLevel), _clothLevel);
        writer.WriteNumber(nameof(_maxLandingPoint), _maxLandingPoint);
        writer.WriteBoolean(nameof(_tutorialShop), _tutorialShop);
        writer.WriteNumber(nameof(_maxLandingLevel), _maxLandingLevel);
        writer.WriteEndObject();
    }

    /// <summary>What makes a stored profile one that no play could have produced, or null when it is sound.</summary>
    internal string? FindImpossibleValue()
    {
        if (_level < 0) return $"level {_level} is negative";
        if (_level > MaxLevel) return $"level {_level} is beyond the highest level";
        if (_playCount < 0) return $"play count {_playCount} is negative";
        if (_incomeLevel < 1) return $"income level {_incomeLevel} is below 1";
        if (_staminaLevel < 1) return $"stamina level {_staminaLevel} is below 1";
        if (_clothLevel < 1) return $"cloth level {_clothLevel} is below 1";
        if (!float.IsFinite(_coin)) return $"coin balance {_coin} is not a finite number";
        if (!float.IsFinite(_maxLandingPoint)) return $"best landing point {_maxLandingPoint} is not a finite number";
        return null;
    }
}
