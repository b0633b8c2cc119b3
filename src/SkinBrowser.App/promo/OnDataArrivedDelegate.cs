namespace KestrelSdk;

/// <summary>A handler of the cross-promotion catalogue's arrival.</summary>
public delegate void OnDataArrivedDelegate();
