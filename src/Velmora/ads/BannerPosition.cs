/*
 * Names the two screen edges at which a banner can be centred.
 */
namespace Orbisk;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
