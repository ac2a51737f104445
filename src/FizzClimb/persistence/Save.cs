/*
 * Carries the values that SaveFileFormat encodes and decodes; each property passes straight
 * through to its public field, so neither route checks a value.
 */
namespace FizzClimb.persistence;

/// <summary>The player's whole progress, as one record in the save file.</summary>
[Serializable]
public sealed class Save
{
    public int numberOfCoins;
    /// <summary>
    /// Null is saved as a null record, an empty list as an array of length 0; more than 4096 flags
    /// make Encode throw.
    /// </summary>
    public List<bool>? unlockedSkins;
    public int currentLevel;
    public int currentSkinId;
    /// <summary>
    /// Saved as raw ticks plus the Kind, with no time-zone shift.
    /// </summary>
    public DateTime lastLoginDay;
    public int currentLoginDay;

    public int NumberOfCoins { get => numberOfCoins; set => numberOfCoins = value; }
    public List<bool>? UnlockedSkins { get => unlockedSkins; set => unlockedSkins = value; }
    public int CurrentLevel { get => currentLevel; set => currentLevel = value; }
    public int CurrentSkinId { get => currentSkinId; set => currentSkinId = value; }
    public DateTime LastLoginDay { get => lastLoginDay; set => lastLoginDay = value; }
    public int CurrentLoginDay { get => currentLoginDay; set => currentLoginDay = value; }
}
