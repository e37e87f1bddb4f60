/*
 * Tags a LoadOutcome, whose factories attach an AdError only to Error.
 */
namespace BayDriver.Packages.Ads;

public enum LoadResultKind
{
    Fill,
    Error,
    Neither,
}
