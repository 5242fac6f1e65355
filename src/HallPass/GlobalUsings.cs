global using Slate;
global using Object = Slate.Object;
global using Random = Slate.Random;
