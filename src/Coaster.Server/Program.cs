// Backend server entry; filled in by the backend work.
return 0;
