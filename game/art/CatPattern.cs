/*
 * Names the coat marking that each row of CatLooks picks.
 */
namespace Catbox.Art;

public enum CatPattern { None, Curl, Muzzle, Stripes, Patches, Points, Tuxedo, SilverStripes, WhiteFace, Lucky, LongHair, Spots, Folded, Royal, Golden }
