/*
 * Tells Image whether to cover its whole rectangle or only the share set by fillAmount.
 */
namespace Torqueline.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}
