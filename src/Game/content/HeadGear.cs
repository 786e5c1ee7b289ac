/*
 * Names the kinds of head gear.
 */
namespace Orbek;

/// <summary>
/// Headband is zero, so an unset value reads as Headband.
/// </summary>
public enum HeadGear { Headband, Spiky, Helmet, Horns, Hood }
