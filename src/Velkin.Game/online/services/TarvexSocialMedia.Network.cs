/*
 * Numbers the networks so that each value is its index in the Links table.
 */
namespace Velkin.Game.Online.Services;

public static partial class TarvexSocialMedia
{
    public enum Network
    {
        Facebook = 0,
        Twitter = 1,
        Instagram = 2,
    }
}
