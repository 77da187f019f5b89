/*
 * Numbers the atlases; SpriteManager indexes its key table by value, so values must run unbroken
 * from 0.
 */
namespace Lumbo.Game.App;

/// <summary>The ten sprite atlases.</summary>
public enum AtlasName
{
    Com = 0,
    Home = 1,
    Spin = 2,
    Slots = 3,
    Skill = 4,
    Fruit = 5,
    Seven = 6,
    Effect = 7,
    Mission = 8,
    Rainbow = 9,
}
