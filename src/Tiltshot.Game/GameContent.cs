namespace Tiltshot.Game; public static class GameContent { }
