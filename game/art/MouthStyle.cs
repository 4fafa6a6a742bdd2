/*
 * Names the mouth shape that each row of CatLooks picks.
 */
namespace Catbox.Art;

public enum MouthStyle { W, Open, Fang, Tongue, Smirk, Small }
