namespace KestrelSdk;

/// <summary>What <see cref="CrossPromoCatalogue.Read"/> made of a catalogue answer, off the main thread.</summary>
/// <param name="Body">The answer's body as UTF-8 text (also for a failed request: its error page).</param>
/// <param name="Unescaped">The unescape step succeeded.</param>
/// <param name="Text">The unescaped text; empty when the step failed.</param>
/// <param name="Root">The document, or none when the text is empty or does not parse.</param>
/// <param name="Error">Why there is no document; empty when there is one.</param>
public sealed record CrossPromoParse(string Body, bool Unescaped, string Text, KrCrossPromoAssetRoot? Root, string Error);
