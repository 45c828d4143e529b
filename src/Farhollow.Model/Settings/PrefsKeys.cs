/// <summary>The device preferences; each is stored under its member's name.</summary>
public enum PrefsKeys
{
    CurrentLang,
    MusicVolume,
    EffectVolume,
    ReviewWriteFlg,
    ReviewWriteDate,
    OrthographicSize,
    UseCardName,
    PlayMapMusic,
    BattleReplaySpeed,
    Thistlecove3,
    FastPlayMode,
    CloudToken,
}
