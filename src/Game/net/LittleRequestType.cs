namespace LittleRequester;

public enum LittleRequestType
{
    HttpRequest = 0,
    SpriteDownloadRequest = 1,
    // named for the loot boxes' time check; responses carry HttpRequest for it
    GetServerTime = 2,
}
