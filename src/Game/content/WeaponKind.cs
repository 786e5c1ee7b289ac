/*
 * Lists the weapon kinds; None is 0, the default of an unset field.
 */
namespace Orbek;

public enum WeaponKind { None, Sword, Staff, Axe, Claws, Spear, GreatBlade }
