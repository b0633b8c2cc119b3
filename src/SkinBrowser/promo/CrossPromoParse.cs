namespace KestrelSdk;

/// <summary>What <see cref="CrossPromoCatalogue.Parse"/> made of a catalogue text.</summary>
/// <param name="Unescaped">The unescape step succeeded.</param>
/// <param name="Text">The unescaped text; empty when the step failed.</param>
/// <param name="Root">The document, or none when the text is empty or does not parse.</param>
/// <param name="Error">Why there is no document; empty when there is one.</param>
public sealed record CrossPromoParse(bool Unescaped, string Text, KrCrossPromoAssetRoot? Root, string Error);
