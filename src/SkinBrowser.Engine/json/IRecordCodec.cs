/*
 * Lets JsonCodecs start field resolution without knowing the record's type argument.
 */
namespace SkinBrowser.Platform;

internal interface IRecordCodec
{
    void ResolveFields();
}
