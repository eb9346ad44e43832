namespace Tamblewick.App;

/// <summary>The layer slots of an avatar; the numbers appear in stored data.</summary>
public enum AVATAR_LAYER
{
    NONE = 0,
    SKIN = 1,
    DRESS = 2,
    EYE = 3,
    MOUTH = 4,
    HAIR = 5,
    FACIAL = 6,
    GLASSES = 7,
    ONESIE = 8,
    TOP = 9,
    BOTTOM = 10,
    SHOE = 11,
    ACCESSORY = 12,
    ACCESSORY_FLOOR = 13,
    PETS_FLOOR = 14,
}
