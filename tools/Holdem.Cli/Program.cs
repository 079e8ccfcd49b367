// Entry point; filled in by the project that owns this tool.
return 0;
