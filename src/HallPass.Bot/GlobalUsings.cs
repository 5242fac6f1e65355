global using Slate;
global using Object = Slate.Object;
