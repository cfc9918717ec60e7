// Inside the front end a bare Color is the drawing library's 8-bit colour; the engine's float
// colour is written Mendland.Engine.Color where it is read.
global using Color = Raylib_cs.Color;
